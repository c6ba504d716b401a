/*
 * Looks up how to draw a picture from its path, without drawing anything itself. Find splits the
 * path into a folder and a name and picks the rule for that folder; icons go on to IconRecipe,
 * which may call itself for the darkened variants. What comes back is a PictureRecipe whose Paint
 * delegate does the drawing when the caller runs it on a canvas, so the fonts and names it needs
 * are captured in the lambda. A name that no rule matches gives null, which the caller has to
 * handle.
 */
using Tarrowin.AssetGen.Drawing;

namespace Tarrowin.AssetGen.Art;

/// <summary>How one picture is made: its pixel size, its design width and the painter.</summary>
internal sealed record PictureRecipe(int Width, int Height, float DesignWidth, Action<Canvas> Paint);

/// <summary>
/// Maps every picture path (under the UI atlas folder, without ".png") to its recipe. A path with no
/// recipe is an error, so a new table row naming a new icon cannot slip through unnoticed.
/// </summary>
internal sealed class Catalog(Fonts fonts)
{
    /// <summary>
    /// Serves both as the pixel size of a plain icon and as the design width given to square
    /// pictures. Painters such as those in Gear use fixed coordinates centred near 64, so another
    /// value here would no longer fit their drawings.
    /// </summary>
    private const int Icon = 128;
    /// <summary>
    /// Pixel size only: paired with a design width of 128, it gives 256 / 128 = 2 pixels for each
    /// design unit.
    /// </summary>
    private const int Large = 256;

    /// <summary>
    /// Splits at the first slash, so "Icon/goods_apple" becomes folder "Icon" and name
    /// "goods_apple". The path must contain a slash, because without one the index is -1 and the
    /// slicing throws. Names are matched exactly, with case.
    /// </summary>
    public PictureRecipe? Find(string path)
    {
        int slash = path.IndexOf('/');
        string folder = path[..slash], name = path[(slash + 1)..];
        switch (folder)
        {
            case "Icon": return IconRecipe(name);
            case "ChineseArtFont" or "EnglishArtFont":
            {
                if (!Interface.Captions.TryGetValue(name, out var caption)) return null;
                // The lettering style alone decides the size, so one caption has the same size in
                // both language folders. Passing w again as the design width makes one design unit
                // equal one pixel.
                var (w, h) = Interface.LetteredSize(caption.Style);
                bool chinese = folder == "ChineseArtFont";
                return new(w, h, w, c => Interface.Lettered(c, fonts, name, chinese));
            }
            case "Common":
                // The rest of the name is the key of the button colour. An unknown colour doesn't
                // return here but falls to the switch below, which has no such name and gives
                // null.
                if (name.StartsWith("comm_btn_", StringComparison.Ordinal) && Interface.ButtonColours.TryGetValue(name["comm_btn_".Length..], out var colour))
                    return new(240, 96, 240, c => Interface.Button(c, colour));
                return name switch
                {
                    "dq" => Square(Goods.BillStack),
                    "archive_pagtag_boxon" => new(200, 80, 200, c => Interface.Tab(c, true)),
                    "archive_pagtag_box" => new(200, 80, 200, c => Interface.Tab(c, false)),
                    "estimate_grade_exp_iconz" => new(96, 96, 96, c => Interface.ReviewBadge(c, true)),
                    "estimate_grade_exp_iconc" => new(96, 96, 96, c => Interface.ReviewBadge(c, false)),
                    "comm_tagbox_big" => new(320, 80, 320, c => Interface.NamePlate(c, true)),
                    "comm_tagbox_big_g" => new(320, 80, 320, c => Interface.NamePlate(c, false)),
                    "comm_icon_lock" => new(96, 96, 96, Interface.Padlock),
                    "set_Chinese" => new(240, 96, 240, c => Interface.LanguagePlate(c, fonts, true)),
                    "set__English" => new(240, 96, 240, c => Interface.LanguagePlate(c, fonts, false)),
                    _ => null,
                };
            case "UIMain":
                return name switch
                {
                    "tarrowin_dayicon" => Square(Places.DayIcon),
                    "tarrowin_nighticon" => Square(Places.NightIcon),
                    "mian_icon_boxb_cs" => Square(Places.TransferHome),
                    "mian_icon_boxb_cskq" => Square(Places.TransferMine),
                    "main_btn_setting" => Square(MainScreen.Settings),
                    "main_btn_map" => Square(MainScreen.Map),
                    "main_btn_cloth" => Square(MainScreen.Cloth),
                    "main_btn_handbook" => Square(MainScreen.Handbook),
                    "main_btn_gm" => Square(MainScreen.Debug),
                    "main_btn_detective" => Square(MainScreen.Detective),
                    "main_btn_investigation" => Square(MainScreen.Investigation),
                    "main_btn_skip" => Square(MainScreen.Skip),
                    "main_finger" => Square(MainScreen.Finger),
                    "main_buff_atk" => Square(MainScreen.AttackBuff),
                    "main_buff_speed" => Square(MainScreen.SpeedBuff),
                    "main_buff_area" => Square(MainScreen.AreaBuff),
                    _ => null,
                };
            case "StagePlay":
                // "tarrowin_dance_7" gives digit 7. A suffix that doesn't parse as a whole number
                // leads to the null below.
                if (name.StartsWith("tarrowin_dance_", StringComparison.Ordinal) && int.TryParse(name["tarrowin_dance_".Length..], out int digit))
                    return Square(c => Interface.Digit(c, fonts, digit));
                return null;
            case "MeatShop":
                // The two foods use the 128-unit painters at 256 pixels. The button colours are
                // looked up inside the lambdas, so a missing key would show up only when the
                // picture is painted, not in Find.
                return name switch
                {
                    "tarrowin_butcher_chicken" => new(Large, Large, Icon, c => Goods.Drumstick(c)),
                    "tarrowin_butcher_beef" => new(Large, Large, Icon, c => Goods.Steak(c)),
                    "tarrowin_butcher_q_btn_r" => new(240, 96, 240, c => Interface.Button(c, Interface.ButtonColours["q_btn_r"])),
                    "tarrowin_butcher_q_btn_y" => new(240, 96, 240, c => Interface.Button(c, Interface.ButtonColours["q_btn_y"])),
                    _ => null,
                };
            default:
                return null;
        }
    }

    /// <summary>
    /// The size changes the pixels only; the design width stays 128, so one painter can serve both
    /// sizes without new coordinates.
    /// </summary>
    private static PictureRecipe Square(Action<Canvas> paint, int size = Icon) => new(size, size, Icon, paint);

    private PictureRecipe? IconRecipe(string name)
    {
        // "blackgoods_apple" takes the recipe of "goods_apple", keeps its size and wraps its
        // painter. Each recursive call drops five letters, so the recursion ends. When the shorter
        // name has no recipe, the full name still goes through the checks below.
        if (name.StartsWith("black", StringComparison.Ordinal) && IconRecipe(name["black".Length..]) is { } lit)
            return lit with
            {
                Paint = c =>
                {
                    // The normal icon has to be painted first, as the silhouette is made from what
                    // is already on the canvas.
                    lit.Paint(c);
                    c.Silhouette(Rgba.Hex("2a2438"));
                }
            };
        // Faces come before the table below, so a name present in both would become a portrait.
        // Portraits and skins also skip the zoom set for the table's icons.
        if (People.Faces.ContainsKey(name)) return Square(c => People.Portrait(c, name));
        if (name.StartsWith("skin_", StringComparison.Ordinal))
        {
            string skin = name["skin_".Length..];
            // A skin icon exists only where the matching player head does: "skin_x" needs the face
            // "head_player_x". Otherwise the search ends here with null.
            return People.Faces.ContainsKey("head_player_" + skin) ? Square(c => People.Skin(c, skin)) : null;
        }
        // Painters that take just a canvas are named directly. Those with more parameters, even
        // optional ones, need a lambda, since a method group can't fill in defaults for
        // Action<Canvas>.
        Action<Canvas>? paint = name switch
        {
            "1" => Goods.BillIcon,
            "3" => c => Goods.Rock(c, Toon.Stone, Rgba.Hex("6fd0ff")),
            "1009" => Goods.BigFishIcon,
            "goods_apple" => Goods.AppleIcon,
            "goods_corn" => Goods.CornIcon,
            "goods_lemon" => Goods.LemonIcon,
            "goods_tomato" => Goods.TomatoIcon,
            "goods_salmon" => Goods.SalmonIcon,
            "dish_applejuice" => Goods.AppleJuice,
            "dish_lemonade" => Goods.Lemonade,
            "dish_tomatosoup" => Goods.SoupIcon,
            "dish_grilledcorn" => Goods.GrilledCorn,
            "dish_grilledsalmon" => Goods.GrilledSalmon,
            "dish_fishplatter" => Goods.FishPlatter,
            "goods_ice" => Stations.IceIcon,
            "goods_sorbet" => Stations.SorbetTub,
            "goods_chicken" => Stations.ChickenIcon,
            "dish_grilledchicken" => Stations.GrilledChicken,
            "dish_shavedice" => Stations.ShavedIce,
            "dish_lemonsorbet" => Stations.LemonSorbet,
            "dish_beefstew" => Stations.BeefStew,
            "unlock_icemaker" => Stations.IceMakerPoint,
            "unlock_sorbetmaker" => Stations.SorbetMakerPoint,
            "head_staff_robot" => Stations.RobotHead,
            "gem_blue" => c => Goods.Gem(c, Rgba.Hex("4aa8f0")),
            "gem_red" => c => Goods.Gem(c, Rgba.Hex("f0465a")),
            "gem_yellow" => c => Goods.Gem(c, Rgba.Hex("ffc93c")),
            "stone_100" => c => Goods.Rock(c, Rgba.Hex("a8aeb6")),
            "stone_101" => c => Goods.Rock(c, Rgba.Hex("b58a62"), Rgba.Hex("ffb03c")),
            "stone_102" => c => Goods.Rock(c, Rgba.Hex("7a8aa8"), Rgba.Hex("5ee08a")),
            "stone_103" => c => Goods.Rock(c, Rgba.Hex("8a6aa8"), Rgba.Hex("ff7ad0")),
            "weapon_pickaxe" => c => Gear.Pickaxe(c, Rgba.Hex("b8c4d0")),
            "weapon_ironpickaxe" => c => Gear.Pickaxe(c, Rgba.Hex("6f7d92"), 1.15f),
            "weapon_drill" => Gear.Drill,
            "weapon_bighammer" => Gear.BigHammer,
            "weapon_guandao" => Gear.GuanDao,
            "unlock_grill" => Places.Grill,
            "unlock_juicebar" => Places.JuiceBar,
            "unlock_lemonade" => Places.LemonadeStand,
            "unlock_soupkitchen" => Places.SoupPot,
            "unlock_sashimi" => Places.Sashimi,
            "unlock_pier" => Places.Pier,
            "unlock_mine" => Places.MineGate,
            "unlock_busstop" => Places.BusStop,
            "unlock_fireworks" => Places.FireworkLaunch,
            "unlock_sundeck" => Places.SunDeck,
            "unlock_staff" => Places.StaffUnlock,
            "unlock_levelup" => Places.LevelUp,
            "unlock_kitchen_levelup" => Places.KitchenLevelUp,
            "CopyMachine" => Gear.CopyMachine,
            "play_beef" => c => Goods.Steak(c),
            "play_chicken" => c => Goods.Drumstick(c),
            "play_customerboost" => Places.CustomerBoost,
            "play_daynight" => Places.DayNight,
            "play_fallcash" => Places.FallCash,
            "play_firework" => c => Places.Firework(c),
            "play_meteor" => Places.Meteor,
            "play_playerboost" => Gear.Shoe,
            "play_richman" => Places.RichMan,
            "play_stage" => Places.Stage,
            "play_sunbath" => Places.Sunbath,
            "play_ufo" => Gear.Ufo,
            "play_winevat" => Gear.Barrel,
            "play_wonder" or "wonder_lighthouse" => Places.Lighthouse,
            "locust_sonic" => Gear.Speaker,
            "locust_spray" => Gear.SprayCan,
            "tarrowin_car_guide" => Gear.Car,
            "main_cashier_icon" => Gear.Register,
            "main_locust_icon" => Gear.Grasshopper,
            "main_unlock_icon" => c => Gear.Padlock(c, true),
            "tarrowin_eater_icon" => Places.Eater,
            "main_money_icon" => Gear.MoneyBag,
            "main_stage_icon" => Gear.Microphone,
            "comm_chongnengqp_expbox_iconsd" => Gear.Lightning,
            "cook" => Gear.FryingPan,
            "drink" => Gear.Shaker,
            "checkout" => Gear.Receipt,
            "fish" => Gear.FishingRod,
            "cleanner" => Gear.Broom,
            _ => null,
        };
        // The zoom must be set before the painter draws. It applies to every icon from the table
        // above, including one painted as the base of a "black" variant.
        if (paint != null) return Square(c => { c.Zoom = 0.9f; paint(c); });
        // The map pictures have their own switch because they are made at 256 pixels and without
        // the 0.9 zoom. They still share the 128-unit design width.
        return name switch
        {
            "stage_map1" => Square(c => Places.MapPicture(c, false), Large),
            "stage_map2" => Square(c => Places.MapPicture(c, true), Large),
            _ => null,
        };
    }
}
