/*
 * Guards the shipped table files against mistakes that would surface only while playing. The
 * DataSet fixture loads the tables once for the class, and the tests only read it, so they can run
 * in any order. Apart from the template list test, which asserts directly, a test gathers broken
 * rules in its own Problems object and ends with AssertNone, so one run reports them together
 * instead of stopping at the first. Helpers at the end hold the shared rules: what a valid unlock
 * point is, how costs and skills are written, and how the unlock chain is played through.
 */
using BrenvoGames;

namespace Tarrowin.Game.Tests;

/// <summary>
/// Checks the shipped tables: every file follows the file rules and parses, the rows the code asks
/// for by a fixed id exist, and the tables agree with each other. Each failure names the table,
/// the row id and the rule.
/// </summary>
public sealed class DataSetTests(DataSet data) : IClassFixture<DataSet>
{
    // Word ids the code shows by number.
    private static readonly int[] CodeWords =
    [
        65, 66, 67, 68, 80, 81, 82, 84, 85, 92, 93, 94, 95, 97, 98, 99, 100, 101, 102, 103,
        10001, 10002, 10003, 10004, 200060, 200061, 200062, 200063, 200064, 200065, 200067, 200068, 200069,
        200070, 200071, 200086, 200087, 200088, 200089, 200090, 200091, 200170, 200171, 200172, 200174,
        200175, 200180, 200181, 200182, 200183, 200185, 200190, 200192, 200195, 200196, 200197, 200198,
        200229, 200230, 200231, 200232, 200234, 200235, 200236, 200237, 200243,
    ];

    // Words the code splits at "|" into a lead and a tail around a number.
    private static readonly int[] LeadTailWords = [10002, 10004, 200069, 200185];

    // Sound ids the code plays by number.
    private static readonly int[] CodeSounds =
    [
        2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29,
        31, 32, 39, 40, 41, 42, 43, 44, 45, 46, 47, 48, 49, 50, 51, 52, 53, 54,
    ];

    /// <summary>
    /// SoundsAndVibrationsTheCodePlaysExist looks these up in VibrationBase; an id newly used by
    /// the game code must be added here by hand to be covered.
    /// </summary>
    private static readonly int[] CodeVibrations = [1001, 1002, 1003, 1004, 1005, 1008];
    /// <summary>
    /// Rows of the Steer table that RowsTheCodeAsksForByIdExist requires. The gaps in the numbering
    /// are deliberate input to the test: an id left out is simply not required.
    /// </summary>
    private static readonly int[] GuideSteers = [1, 2, 3, 4, 5, 6, 7, 8, 9, 18, 20, 21, 22, 24, 25, 26, 27, 28];

    /// <summary>
    /// Values of the Type column in CharacterBase and CharacterUpgradeBase. The player has level
    /// rows under type 1, but CharacterBase may not hold a row of that type.
    /// </summary>
    private const int PlayerType = 1, Carrier = 3, Cook = 4, Cashier = 5, Thief = 6, Cleaner = 7, Fisher = 8, Viewer = 9, Robot = 10;
    /// <summary>
    /// The types a hire point may name. Thief and viewer are left out, so a point that hires one
    /// fails; the player is left out too, and level points accept that type separately.
    /// </summary>
    private static readonly int[] StaffTypes = [Carrier, Cook, Cashier, Cleaner, Fisher, Robot];

    /// <summary>
    /// Ties the constants to the table by name as well as by id, so renumbering a row or renaming a
    /// constant on one side only is caught.
    /// </summary>
    [Fact]
    public void EveryConstIdNamesItsRowOfTheConstTable()
    {
        var p = new Problems();
        foreach (var f in typeof(ConstId).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
        {
            // GetRawConstantValue works on compile-time constants only and the cast unboxes an
            // int, so a public static field of ConstId that is not a const int makes this test
            // throw instead of reporting a problem.
            int id = (int)f.GetRawConstantValue()!;
            var row = data.Consts.Get(id);
            // A missing row gives a null name, which equals no field name, so absence and a wrong
            // name fail through the same check.
            p.Check(row?.Name == f.Name, "Const", id, $"ConstId.{f.Name} names this row, whose Name is \"{row?.Name}\"");
        }
        p.AssertNone();
    }

    /// <summary>
    /// Works on the raw files, while most other tests use the parsed rows. Problems that concern
    /// the file as a whole are reported with 0 in place of a row id, and those of one row with its
    /// line number.
    /// </summary>
    [Fact]
    public void EveryTableFileFollowsTheFileRules()
    {
        var p = new Problems();
        foreach (var (name, rowType) in DataSet.Tables)
        {
            var key = DataSet.Folder + name + ".txt";
            // Without the continue, the reads below would run on a file that is not there.
            if (!data.Store.Exists(key)) { p.Add(name, 0, "the file is missing"); continue; }
            var bytes = data.Store.ReadBytes(key);
            // Looks at the bytes because decoding to text can swallow the mark, after which it
            // could no longer be seen.
            p.Check(!(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF), name, 0, "starts with a byte-order mark");
            var text = data.ReadText(name);
            p.Check(!text.Contains('\r'), name, 0, "uses \"\\r\" line ends; write \"\\n\"");
            p.Check(text.EndsWith('\n'), name, 0, "the last line has no line end");
            // Splits at \n only, so a file with \r\n line ends keeps a \r on its first line and
            // fails the header check as well as the one for \r.
            var lines = text.Split('\n');
            var columns = DataSet.ColumnsOf(rowType);
            // The expected header comes from the row class: #, Id, then the columns in the order
            // ColumnsOf gives them. Adding, renaming or moving a column in the class therefore
            // fails here until the file follows.
            var header = string.Join('\t', new[] { "#", "Id" }.Concat(columns));
            p.Check(lines[0] == header, name, 0, $"the first line must be the header \"{header.Replace('\t', ' ')}\"");
            foreach (var (line, content) in TableText.DataLines(text))
            {
                // Cell 0 is the empty one before the leading tab and cell 1 is the id, hence the 2
                // added to the column count. A row of tab, 2, tab, click, tab, Scene, tab, 1
                // splits into 5 cells: the empty one, the id and 3 columns.
                var cells = content.Split('\t');
                p.Check(cells[0].Length == 0, name, line, "a row starts with an empty cell 0 (a leading tab)");
                p.Check(cells.Length == columns.Length + 2, name, line,
                    $"has {cells.Length - 2} columns after the id, the row class has {columns.Length}");
            }
        }
        p.AssertNone();
    }

    [Fact]
    public void EveryShippedTableReadsItsTypedCellsAndEachValueMatchesItsText()
    {
        // The fixture read every table as the game does, so a typed cell that does not hold its
        // form has already failed it. Here each typed value answers to its column by name (the
        // column's name with "Values", "Value" or "List") and to its text: a list has one value
        // per piece, one value is there exactly when its cell is filled.
        var p = new Problems();
        // The row type is known only at run time, so Parse is closed over it by reflection.
        // Looking it up by name alone works as long as Parse has a single overload; a second one
        // would make GetMethod throw.
        var parse = typeof(TableText).GetMethod(nameof(TableText.Parse))!;
        foreach (var (name, rowType) in DataSet.Tables)
        {
            if (rowType == typeof(TBConst)) continue; // read by the form of each id: ConstantsHoldTheirStatedForms
            var rows = (System.Collections.IEnumerable)parse.MakeGenericMethod(rowType).Invoke(null, [name, data.ReadText(name)])!;
            // DeclaredOnly drops the properties inherited from the base row class, which stand for
            // no text column of this table.
            var typed = rowType.GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.DeclaredOnly);
            foreach (DataRowBase row in rows)
                foreach (var property in typed)
                {
                    // The suffix is cut off to find the text column: TransferPointResValue gives
                    // TransferPointRes. A property with none of the three endings gets an empty
                    // column name, finds no field and is reported, so a row class can't declare
                    // another kind of public property without failing here.
                    var suffix = Array.Find(["Values", "Value", "List"], property.Name.EndsWith);
                    var columnName = suffix == null ? "" : property.Name[..^suffix.Length];
                    var column = rowType.GetField(columnName);
                    if (column?.GetValue(row) is not string text) { p.Add(name, row.Id, $"{property.Name} names no text column"); continue; }
                    // The number of pieces is counted from the text independently of the typed
                    // value, so the two really check each other.
                    int pieces = TextCells.Names(text).Length;
                    var value = property.GetValue(row);
                    // A list that is null does not match this pattern and falls to the else
                    // branch, where it passes only if its cell is empty.
                    if (value is System.Collections.ICollection list)
                        p.Check(list.Count == pieces, name, row.Id, $"{property.Name} holds {list.Count} values for the {pieces} pieces of {columnName} '{text}'");
                    else p.Check((value != null) == (text.Length > 0), name, row.Id, $"{property.Name} is {(value == null ? "empty" : "set")} for {columnName} '{text}'");
                }
        }
        p.AssertNone();
    }

    [Fact]
    public void RowsTheCodeAsksForByIdExist()
    {
        // The ids below are those the game code names directly. Id 0 in a report means that the
        // rule concerns the table and not one row.
        var p = new Problems();
        void Need(bool has, string table, int id, string why) => p.Check(has, table, id, "missing; " + why);
        Need(data.Stages.Has(1), "StageBase", 1, "the first map and the starting cash");
        foreach (var id in new[] { 10001, 10002 }) Need(data.Unlocks.Has(id), "UnlockBase", id, "the tutorial's first points");
        for (int id = 1; id <= 15; id++) Need(data.SpecialPlays.Has(id), "SpecialPlay", id, "every play id is read");
        Need(data.Cloths.Has(10001), "Cloth", 10001, "the starting skin");
        foreach (var id in new[] { 1, 4, 5 }) Need(data.Weapons.Has(id), "Weapon", id, "default weapon and the two trials");
        foreach (var id in new[] { 1001, 1009, 21001, 21005, 21008, 21009 }) Need(data.Items.Has(id), "ItemBase", id, "named by the code");
        foreach (var id in new[] { 9999, 8887, 8888 }) Need(data.Npcs.Has(id), "NpcBase", id, "rich man, big eater, thief disguise");
        // Comparing through ?. covers both cases: a missing row gives null, which differs from
        // Viewer just as a wrong type does.
        Need(data.Characters.Get(20901)?.Type == Viewer, "CharacterBase", 20901, "the stage viewer, type 9");
        foreach (var id in new[] { 10001, 10002, 10003 }) Need(data.Buffs.Has(id), "Buff", id, "the main screen's mine-buff icons");
        foreach (var id in GuideSteers) Need(data.Steers.Has(id), "Steer", id, "asked for by the guide");
        Need(data.Smelters.Has(1), "Smelter", 1, "the furnace starts at level 1");
        Need(data.MineLevels.Has(1), "MineLevel", 1, "the mine starts at level 1");
        Need(data.Attributes.Has(1), "CharacterAttributes", 1, "the player starts at level 1");
        Need(data.Makewine.Rows.Count > 0, "Makewine", 0, "the vat draws one recipe");
        Need(data.Items.Rows.Any(i => i.Prefab == "Cash"), "ItemBase", 0, "a row with Prefab \"Cash\" makes the bill pool");
        Need(data.Items.Rows.Any(i => i.Prefab == "Goods_Apple"), "ItemBase", 0, "a good with Prefab \"Goods_Apple\" (night tint)");
        p.AssertNone();
    }

    /// <summary>
    /// Works in two halves: the first loop proves that the rows of Words have both texts, and the
    /// rest proves only that the ids named elsewhere have a row. Together they show that a named
    /// word has a text in both languages.
    /// </summary>
    [Fact]
    public void EveryWordIdExistsInBothLanguages()
    {
        var p = new Problems();
        foreach (var w in data.Words.Rows)
        {
            p.Check(w.English.Trim().Length > 0, "Words", w.Id, "English text is empty");
            p.Check(w.ChineseSimplified.Trim().Length > 0, "Words", w.Id, "Chinese text is empty");
        }
        // Reports against the row that names the word, so the failure points to the place to edit
        // and not to the Words table.
        void Word(int id, string table, int row, string column)
        {
            if (!data.Words.Has(id)) p.Add(table, row, $"{column} names word {id}, which has no row");
        }
        foreach (var id in CodeWords) Word(id, "Words", id, "the code");
        foreach (var r in data.Stages.Rows) Word(r.Words, "StageBase", r.Id, "Words");
        foreach (var r in data.Unlocks.Rows) Word(r.Words, "UnlockBase", r.Id, "Words");
        foreach (var r in data.Cloths.Rows) { Word(r.ClothName, "Cloth", r.Id, "ClothName"); Word(r.Desc, "Cloth", r.Id, "Desc"); }
        foreach (var r in data.SpecialPlays.Rows) Word(r.Name, "SpecialPlay", r.Id, "Name");
        foreach (var r in data.Wonders.Rows) Word(r.Words, "Wonder", r.Id, "Words");
        foreach (var r in data.Steers.Rows) Word(r.SteerDesc, "Steer", r.Id, "SteerDesc");
        foreach (var r in data.Evaluates.Rows) Word(r.Comments, "Evaluate", r.Id, "Comments");
        foreach (var r in data.Weapons.Rows)
        {
            Word(r.Name, "Weapon", r.Id, "Name");
            // 0 stands for no description and is not looked up; a handbook row's SpecialIformation
            // below is treated the same way.
            if (r.Desc != 0) Word(r.Desc, "Weapon", r.Id, "Desc");
        }
        foreach (var r in data.Additions.Rows) { Word(r.Name, "Addition", r.Id, "Name"); Word(r.Illustrate, "Addition", r.Id, "Illustrate"); }
        foreach (var r in data.MineLevels.Rows) Word(r.Name, "MineLevel", r.Id, "Name");
        foreach (var r in data.Archives.Rows)
        {
            Word(r.ItemName, "archives", r.Id, "ItemName");
            Word(r.ItemDescribe, "archives", r.Id, "ItemDescribe");
            if (r.SpecialIformation != 0) Word(r.SpecialIformation, "archives", r.Id, "SpecialIformation");
            // The cell holds a list, so it is parsed first. An unreadable cell and a list of three
            // or more ids both end in the else branch.
            if (Cell.TryInts(r.Iformation, out var lines) && lines.Length is 1 or 2)
                foreach (var id in lines) Word(id, "archives", r.Id, "Iformation");
            else p.Add("archives", r.Id, "Iformation must hold one or two word ids");
        }

        // Texts the code splits or formats.
        foreach (var id in LeadTailWords)
            foreach (var (lang, text) in Texts(id))
                p.Check(text.Split('|') is [{ Length: > 0 }, { Length: > 0 }], "Words", id, $"{lang} text must be \"lead|tail\" with both parts non-empty");
        // The doubled braces in the message are escapes of the interpolated string; the text
        // itself must hold {0}, where the seconds are put in.
        foreach (var (lang, text) in Texts(92))
            p.Check(text.Contains("{0}"), "Words", 92, $"{lang} text must hold \"{{0}}\" for the seconds");
        // The guide's goal is read out of the text itself: lead|5|tail gives a goal of 5. Both
        // languages are checked, because a translation that drops a bar or writes the number as a
        // word would lose the goal.
        if (data.Steers.Get(27) is { } collect)
            foreach (var (lang, text) in Texts(collect.SteerDesc))
                p.Check(text.Split('|') is [_, var n, _] && Cell.TryInt(n, out var goal) && goal >= 1,
                    "Words", collect.SteerDesc, $"{lang} text of guide row 27 must be \"lead|N|tail\" with a whole N ≥ 1");
        p.AssertNone();
    }

    [Fact]
    public void SoundsAndVibrationsTheCodePlaysExist()
    {
        var p = new Problems();
        foreach (var id in CodeSounds) p.Check(data.Audio.Has(id), "Audio", id, "missing; the code plays it");
        foreach (var s in data.Stages.Rows) p.Check(data.Audio.Has(s.Bgm), "StageBase", s.Id, $"Bgm {s.Bgm} has no Audio row");
        // Allowing only ASCII letters, digits and the underscore rules out folders and file
        // endings, since a slash or a dot fails.
        foreach (var a in data.Audio.Rows)
            p.Check(a.AudioName.Length > 0 && a.AudioName.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'),
                "Audio", a.Id, "AudioName must be a plain file name (letters, digits, \"_\")");
        foreach (var id in CodeVibrations) p.Check(data.Vibrations.Has(id), "VibrationBase", id, "missing; the code plays it");
        foreach (var v in data.Vibrations.Rows)
        {
            p.Check(v.VibrationType is 1 or 2 or 3, "VibrationBase", v.Id, "VibrationType must be 1, 2 or 3");
            // The upper and lower bounds are both allowed, so there are ten accepted presets.
            p.Check(v.Encapsulated is >= 0 and <= 9, "VibrationBase", v.Id, "Encapsulated must be a preset 0-9");
        }
        p.AssertNone();
    }

    /// <summary>
    /// Const keeps its values as text, so the form a given id must have is stated here and nowhere
    /// in the row class. The id lists below group constants that share one form.
    /// </summary>
    [Fact]
    public void ConstantsHoldTheirStatedForms()
    {
        var p = new Problems();
        // Reports a missing row and returns null, which the callers' patterns skip, so a missing
        // constant is not also reported for its form. A row whose value is empty is not null and
        // does go through the form check.
        string? Value(int id)
        {
            var row = data.Consts.Get(id);
            if (row == null) p.Add("Const", id, "missing");
            return row?.Value;
        }
        // The minimum itself is allowed: Int(id, 0) accepts 0 and Int(id, 1) does not.
        void Int(int id, int min)
        {
            if (Value(id) is { } v) p.Check(Cell.TryInt(v, out var n) && n >= min, "Const", id, $"must be a whole number ≥ {min}");
        }
        // With positive set, 0 is refused; without it any number passes, negative ones included.
        void Float(int id, bool positive)
        {
            if (Value(id) is { } v) p.Check(Cell.TryFloat(v, out var f) && (!positive || f > 0), "Const", id, positive ? "must be a number > 0" : "must be a number");
        }
        // The second number must be strictly greater: with minA 1, 1|2 passes while 2|2 and 0|3
        // fail.
        void Pair(int id, int minA)
        {
            if (Value(id) is { } v) p.Check(Cell.TryPair(v, out var a, out var b) && a >= minA && b > a, "Const", id, $"must be \"a|b\" with a ≥ {minA} and b > a");
        }
        foreach (var id in new[] { 30, 37, 40, 41, 43, 44, 49 }) Int(id, 0);
        foreach (var id in new[] { 10, 15, 17, 32, 33, 38, 39, 54 }) Int(id, 1);
        foreach (var id in new[] { 8, 11, 13, 21, 22, 23, 24, 25, 26, 31, 35, 45, 46, 50, 53 }) Float(id, false);
        Float(34, true);
        Pair(12, 1);
        Pair(29, 0);
        // The upper bound comes from the child objects UfoMeat_01 to UfoMeat_09, one for each
        // portion.
        if (Value(6) is { } portions) p.Check(Cell.TryInt(portions, out var n6) && n6 is >= 1 and <= 9, "Const", 6, "portions must be 1-9 (children UfoMeat_01 … 09)");
        if (Value(27) is { } sign) p.Check(Cell.IsPoint(sign), "Const", 27, "must be \"x|y|z\"");
        if (Value(28) is { } moods) p.Check(Cell.TryInts(moods, out var m) && m.Length == 3 && m.All(x => x >= 0), "Const", 28, "must be three whole percentages");
        // The count is exact: four or six multipliers fail just as a multiplier of 0 does.
        if (Value(42) is { } bag) p.Check(Cell.TryInts(bag, out var b) && b.Length == 5 && b.All(x => x >= 1), "Const", 42, "must be exactly five whole multipliers ≥ 1");
        if (Value(36) is { } dishes)
            p.Check(Cell.TryInts(dishes, out var d) && d.All(data.Items.Has), "Const", 36, "must list existing dish ids");
        // Constants 51 and 52 are parallel lists, with the interval at place i belonging to the
        // point at place i. Neither can be judged alone, so both must be present to be checked.
        if (Value(51) is { } hintPoints && Value(52) is { } hintIntervals)
        {
            bool ok = Cell.TryInts(hintPoints, out var points) && Cell.TryFloats(hintIntervals, out var intervals) && points.Length == intervals.Length;
            p.Check(ok, "Const", 52, "must hold one interval per point of constant 51");
            // Testing ok first keeps the points from being looked up when the lists don't parse or
            // pair up; in that case both constants are reported.
            p.Check(ok && points.All(id => IsValidPoint(id, 1)), "Const", 51, "must name valid unlock points of map 1");
        }
        // The map is taken from the point's own row, so unlike the hint points above this one may
        // lie on any map. What remains of the check is that the point exists and unlocks
        // something.
        if (Value(48) is { } minePoint)
            p.Check(Cell.TryInt(minePoint, out var mp) && data.Unlocks.Get(mp) is { } row && IsValidPoint(mp, MapOf(row)),
                "Const", 48, "must name a valid unlock point");
        // The arrow turns back at 38 degrees but a long frame can carry it to the 40-degree stop.
        if (Cell.TryInt(Value(43) ?? "", out var speed) && Cell.TryInt(Value(44) ?? "", out var slope))
            p.Check(LuckyBagUI.SpeedAt(LuckyBagUI.MaxAngle, speed, slope) > 0, "Const", 43, "the lucky-bag pointer stalls: keep 43 − 44 × 40 > 0");
        p.AssertNone();
    }

    [Fact]
    public void MapsAndTheirHooksAreConsistent()
    {
        var p = new Problems();
        // Compares in file order, without sorting: rows with ids 2, 1 fail even though no number
        // is missing. The check below that skips the first row depends on this order.
        p.Check(data.Stages.Rows.Select(s => s.Id).SequenceEqual(Enumerable.Range(1, data.Stages.Rows.Count)), "StageBase", 0, "map ids run 1, 2, … in file order");
        foreach (var s in data.Stages.Rows)
        {
            const string T = "StageBase";
            p.Check(s.SceneID.Length > 0, T, s.Id, "SceneID is empty");
            p.Check(s.Cash >= 1, T, s.Id, "Cash (one bill) must be ≥ 1");
            // The text must be a number, the number must be a point, and that point's own MapID
            // must be this map.
            p.Check(Cell.TryInt(s.InitialPoint, out var first) && data.Unlocks.Get(first) is { } r && MapOf(r) == s.Id, T, s.Id, "InitialPoint must name a point of this map");
            p.Check(Cell.IsPoint(s.BirthPoint) && Cell.IsPoint(s.TransferPointRes), T, s.Id, "BirthPoint and TransferPointRes must be \"x|y|z\"");
            p.Check(s.TransferPointMine.Length == 0 || Cell.IsPoint(s.TransferPointMine), T, s.Id, "TransferPointMine must be empty or \"x|y|z\"");
            p.Check(IsValidPoint(s.Thief, s.Id), T, s.Id, $"Thief {s.Thief} must be a valid point of this map");
            p.Check(IsValidPoint(s.BigEater, s.Id), T, s.Id, $"BigEater {s.BigEater} must be a valid point of this map");
            // 0 means that the map has no such point. Thief and BigEater above have no such way
            // out and must name a valid point.
            p.Check(s.Atm == 0 || IsValidPoint(s.Atm, s.Id), T, s.Id, $"Atm {s.Atm} must be 0 or a valid point of this map");
            p.Check(data.Characters.Get(s.ThiefType)?.Type == Thief, T, s.Id, $"ThiefType {s.ThiefType} must be a CharacterBase row of type 6");
            // Empty pieces are dropped, so a trailing bar adds no name to the count that the
            // weights are compared with.
            var names = s.ThiefFlushed.Split('|', StringSplitOptions.RemoveEmptyEntries);
            // Weights pair with names by place, and names beyond the last weight are allowed. Two
            // names with 3|4 pass with a sum of 7; 6|5 fails with 11.
            p.Check(Cell.TryInts(s.ThiefProbability, out var weights) && weights.Length <= names.Length && weights.Sum() <= 10 && weights.All(w => w >= 0),
                T, s.Id, "ThiefProbability: no more weights than ThiefFlushed names, summing to at most 10");
            // The play checks below need the parsed list, so a map with an unreadable one is
            // reported once and left.
            if (!Cell.TryInts(s.SpecialPlay, out var plays)) { p.Add(T, s.Id, "SpecialPlay must be a non-empty list of play ids"); continue; }
            foreach (var play in plays)
            {
                var row = data.SpecialPlays.Get(play);
                // Here row.SpecialPlay is the id of the unlock point that starts the play, not the
                // id of the play.
                p.Check(row != null && IsValidPoint(row.SpecialPlay, s.Id), T, s.Id, $"lists play {play}, whose SpecialPlay row must name a valid point of this map");
            }
            // Comparing the two truth values checks both directions: map 2 must list play 8, and
            // the other maps must not.
            p.Check(plays.Contains(8) == (s.Id == 2), T, s.Id, "the day/night play 8 belongs to map 2 only (the day/night panel shows there)");
        }
        // The first map is skipped because it is the one a new game starts on; the others would be
        // out of reach without a point that opens them.
        p.Check(data.Stages.Rows.Skip(1).All(s => data.Unlocks.Rows.Any(u => OpensMap(u, s.Id))), "StageBase", 0, "every map after the first is opened by a point (FunctionType 1)");

        // The play hooks belong to one map each, so no two maps may list the same play.
        var listed = data.Stages.Rows.SelectMany(s => Cell.TryInts(s.SpecialPlay, out var v) ? v : []).GroupBy(x => x);
        // The lists of the maps are flattened before grouping, so a play repeated inside one map's
        // list is reported here too.
        foreach (var g in listed.Where(g => g.Count() > 1)) p.Add("SpecialPlay", g.Key, "listed by two maps; its one hook point can open it on one map only");
        p.AssertNone();
    }

    /// <summary>
    /// Checks the points row by row first, then map by map, where the points are seen as a chain.
    /// NextID offers a point and Precondition holds it back until the named points are unlocked;
    /// most of the rules here follow from the interplay of the two.
    /// </summary>
    [Fact]
    public void UnlockChainsAreWellFormed()
    {
        var p = new Problems();
        const string T = "UnlockBase";
        foreach (var u in data.Unlocks.Rows)
        {
            // The rules below compare with the point's map, so a row without a usable one is
            // reported and skipped.
            if (!Cell.TryInt(u.MapID, out var map) || !data.Stages.Has(map)) { p.Add(T, u.Id, $"MapID \"{u.MapID}\" names no map"); continue; }
            p.Check(Cell.IsPoint(u.Position), T, u.Id, "Position must be \"x|y|z\"");
            p.Check(Cell.TryOptionalInts(u.NextID, out var next) && next.All(n => data.Unlocks.Get(n) is { } nr && MapOf(nr) == map),
                T, u.Id, "NextID must name points of the same map");
            p.Check(u.Precondition.All(n => data.Unlocks.Get(n) is { } pr && MapOf(pr) == map), T, u.Id, "Precondition must name points of the same map");
            // A point is offered only while one that lists it in NextID is being paid. If 10005
            // needs 10003 and 10004 but only 10003 lists it, then paying 10004 last would not
            // offer it; hence both must list it.
            foreach (var pre in u.Precondition)
                p.Check(data.Unlocks.Get(pre) is { } pr && NextOf(pr).Contains(u.Id), T, u.Id, $"precondition {pre} must list this point in its NextID");
            CheckTarget(p, u, map);
            CheckCosts(p, T, u.Id, u.CostType, u.Cost);
            // Functions and values pair by place. Extra values are accepted, but a function
            // without a value is not.
            p.Check(Cell.TryOptionalInts(u.FunctionType, out var funcs) && Cell.TryOptionalInts(u.TypeValues, out var values) && values.Length >= funcs.Length,
                T, u.Id, "TypeValues must hold a value for every FunctionType");
            // Opening the map the point already lies on is refused as well as opening a map
            // without a row.
            if (OpensMapTarget(u) is { } target) p.Check(data.Stages.Has(target) && target != map, T, u.Id, $"FunctionType 1 opens map {target}, which must be another map");
            p.Check(Cell.TryOptionalInts(u.GuestID, out var guests) && guests.All(data.Npcs.Has), T, u.Id, "GuestID must name NpcBase rows");
            // Together with the loop over the handbook below this checks both directions: a point
            // may list only Trigger 1 entries, and a Trigger 1 entry must be listed by some point.
            p.Check(Cell.TryOptionalInts(u.Archives, out var entries) && entries.All(e => data.Archives.Get(e)?.Trigger == 1), T, u.Id, "Archives must name handbook rows with Trigger 1");
            foreach (var (column, text) in new[] { ("SalmonPrice", u.SalmonPrice), ("BeerPrice", u.BeerPrice), ("TipPrice", u.TipPrice), ("CustomerTips", u.CustomerTips), ("BigEater", u.BigEater) })
                p.Check(Cell.TryInt(text, out var v) && v >= 0, T, u.Id, $"{column} must hold a whole number (the economy snapshot)");
            // The columns above are text and are parsed before comparing; these are numeric in the
            // row class, so only their ranges remain to be checked.
            p.Check(u.OfflineGain >= 0 && u.Balloon >= 1 && u.DiamondBox >= 1 && u.CashBox >= 1 && u.ATM >= 1, T, u.Id, "OfflineGain ≥ 0 and Balloon, DiamondBox, CashBox, ATM ≥ 1 on every row");
        }
        foreach (var h in data.Archives.Rows.Where(a => a.Trigger == 1))
            p.Check(data.Unlocks.Rows.Any(u => Cell.TryOptionalInts(u.Archives, out var e) && e.Contains(h.Id)), "archives", h.Id, "a Trigger 1 entry must be listed by some point's Archives");

        foreach (var stage in data.Stages.Rows)
        {
            var points = data.PointsOf(stage.Id).ToList();
            // Without a readable start or any points the chain rules have nothing to work on. The
            // bad InitialPoint itself is reported by MapsAndTheirHooksAreConsistent.
            if (!Cell.TryInt(stage.InitialPoint, out var first) || points.Count == 0) continue;
            // The ids are sorted first, so their order in the file is free. With InitialPoint
            // 10001 and 3 points they must be exactly 10001, 10002 and 10003.
            p.Check(points.Select(x => x.Id).Order().SequenceEqual(Enumerable.Range(first, points.Count)), T, first,
                $"map {stage.Id}'s points must be numbered without gaps from its InitialPoint");
            // Unique values give the points of a map one definite order, which the GuestNum rule
            // below relies on.
            p.Check(points.Select(x => x.Inquire).Distinct().Count() == points.Count, T, first, $"Inquire values of map {stage.Id} must be unique");
            // Because Inquire must rise with each step, a NextID can't lead back to an earlier
            // point, so the chain holds no loops. Next ids without a row are passed over, having
            // been reported above.
            foreach (var x in points)
                foreach (var n in NextOf(x))
                    if (data.Unlocks.Get(n) is { } nr) p.Check(nr.Inquire > x.Inquire, T, x.Id, $"Inquire must grow along the chain (next point {n})");
            foreach (var x in points)
            {
                var listers = points.Where(o => NextOf(o).Contains(x.Id)).Select(o => o.Id).ToList();
                // Say A and B both list X, and X requires only A: paying A offers X, X is paid,
                // and paying B then offers X a second time. Requiring both holds X back until the
                // last of them is paid.
                p.Check(listers.Count <= 1 || listers.All(x.Precondition.Contains), T, x.Id,
                    "named by several NextIDs, so all of them must be its preconditions (else it is offered again once unlocked)");
            }
            PlayChain(p, stage.Id, first, points);

            // Sorted by Inquire and not by id, so that GuestNum is compared between neighbours in
            // the order of the chain.
            var inChainOrder = points.OrderBy(x => x.Inquire).ToList();
            for (int k = 1; k < inChainOrder.Count; k++)
                p.Check(inChainOrder[k].GuestNum >= inChainOrder[k - 1].GuestNum, T, inChainOrder[k].Id, "GuestNum must never drop along the chain");
            // If no point of the map has guests, FirstOrDefault gives null, the pattern does not
            // match, and the map is reported.
            p.Check(inChainOrder.FirstOrDefault(x => x.GuestID.Length > 0) is { UnlockType: 1, GuestNum: > 0 }, T, first,
                $"map {stage.Id}'s first point with guests must be a building point (it opens the entrance queue) with GuestNum > 0");
            // Filtered with IsPoint because Point indexes three numbers and would throw on a
            // malformed position. Those rows were reported above and just drop out of the distance
            // rules.
            var spots = points.Where(x => Cell.IsPoint(x.Position)).Select(x => (x.Id, At: Point(x.Position))).ToList();
            // A malformed BirthPoint falls back to the origin; the map test reports the bad text.
            var birth = Cell.IsPoint(stage.BirthPoint) ? Point(stage.BirthPoint) : default;
            foreach (var (id, at) in spots)
            {
                p.Check(System.Numerics.Vector3.Distance(at, birth) >= 1.5f, T, id, "a pay spot under the player's start stays inert: keep 1.5 m from BirthPoint");
                // Looking only at points with a higher id tests a pair once and keeps a point from
                // being compared with itself.
                foreach (var (other, there) in spots.Where(o => o.Id > id))
                    p.Check(System.Numerics.Vector3.Distance(at, there) >= 1.5f, T, id, $"pay spots of one map stand at least 1.5 m apart (too close to {other})");
            }
        }
        p.AssertNone();
    }

    /// <summary>
    /// Compares three views of a map: the buildings in its map file, the buildings its points open,
    /// and the points a player can reach. A difference in either direction between the first two is
    /// an error.
    /// </summary>
    [Fact]
    public void EveryBuildingOfAMapComesFromAPaidPointAndTheChainsReachEveryPlayHook()
    {
        var p = new Problems();
        const string T = "UnlockBase";
        foreach (var stage in data.Stages.Rows)
        {
            var file = "Assets/GameAssets/Scenes/" + stage.SceneID + ".json";
            if (!data.Store.Exists(file)) { p.Add("StageBase", stage.Id, $"the map file {file} is missing"); continue; }
            // Takes the ids from the raw text by pattern, wherever in the object tree they sit.
            // The set merges a building id that occurs more than once.
            var inMap = System.Text.RegularExpressions.Regex.Matches(data.Store.ReadText(file), "\"BuildingId\":\\s*(\\d+)")
                .Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToHashSet();
            var points = data.PointsOf(stage.Id).ToList();
            var opened = new HashSet<int>();
            // The list is parsed twice because the out value of the filter does not leave its
            // lambda; the filter only keeps rows that parse.
            foreach (var u in points.Where(u => u.UnlockType == 1 && Cell.TryInts(u.UnlockPrefab, out _)))
                foreach (var b in Cell.TryInts(u.UnlockPrefab, out var ids) ? ids : [])
                {
                    opened.Add(b);
                    p.Check(inMap.Contains(b), T, u.Id, $"opens building {b}, which map file {stage.SceneID} does not hold");
                }
            // This must come after the loop above, which fills opened; run earlier, it would
            // report every building level point. The filter has already parsed the text, so
            // int.Parse can't fail here.
            foreach (var u in points.Where(u => u.UnlockType == 4 && Cell.TryInt(u.UnlockPrefab, out _)))
                p.Check(opened.Contains(int.Parse(u.UnlockPrefab, System.Globalization.CultureInfo.InvariantCulture)), T, u.Id, "levels up a building no point of this map opens");
            // The opposite direction: a building standing in the map file that no point opens.
            foreach (var b in inMap.Where(b => !opened.Contains(b)))
                p.Add("StageBase", stage.Id, $"building {b} of {stage.SceneID} is opened by no point of the map (every building comes from a paid point)");

            // Play the chain from the initial point; every hook of the map must be among the points reached.
            if (!Cell.TryInt(stage.InitialPoint, out var first)) continue;
            var reached = Reach(first);
            // Collects what waits for a point on this map, with a label for the message, so that
            // one loop can test the lot.
            var hooks = new List<(string What, int Point)> { ("Thief", stage.Thief), ("BigEater", stage.BigEater) };
            // 0 means no such hook on this map, so there is no point to reach.
            if (stage.Atm != 0) hooks.Add(("Atm", stage.Atm));
            if (Cell.TryInts(stage.SpecialPlay, out var plays))
                foreach (var play in plays)
                    if (data.SpecialPlays.Get(play) is { } row) hooks.Add(($"play {play}", row.SpecialPlay));
            foreach (var (what, point) in hooks)
                p.Check(reached.Contains(point), "StageBase", stage.Id, $"{what} waits for point {point}, which map {stage.Id}'s chain never reaches");
        }
        p.AssertNone();
    }

    /// <summary>
    /// Gives the ids unlocked by paying from the first point until nothing is on offer. Suppose 1
    /// leads to 2 and 3, and 3 requires 2: paying 1 offers only 2, and 3 is offered when 2 is paid,
    /// provided 2 lists it as well.
    /// </summary>
    private HashSet<int> Reach(int first)
    {
        var unlocked = new HashSet<int>();
        var offered = new SortedSet<int> { first };
        while (offered.Count > 0)
        {
            // The lowest id is paid first to make the run repeatable.
            var id = offered.Min;
            offered.Remove(id);
            // The id is added before its row is looked up, so an id without a row still ends up in
            // the result but leads nowhere.
            if (!unlocked.Add(id) || data.Unlocks.Get(id) is not { } row) continue;
            foreach (var n in NextOf(row))
                if (!unlocked.Contains(n) && data.Unlocks.Get(n) is { } next && next.Precondition.All(unlocked.Contains)) offered.Add(n);
        }
        return unlocked;
    }

    /// <summary>
    /// The tutorial runs on fixed ids and on the exact result of the first payment, so these rows
    /// have far narrower rules than the other points.
    /// </summary>
    [Fact]
    public void TheFirstMinutesOfMapOneAreCovered()
    {
        var p = new Problems();
        const string T = "UnlockBase";
        var stage = data.Stages.Get(1);
        var first = data.Unlocks.Get(10001);
        // The early AssertNone fails the test with the message just added; what follows can then
        // rely on both rows being there.
        if (stage == null || first == null) { p.Add(T, 10001, "map 1 or its first point is missing"); p.AssertNone(); return; }
        p.Check(stage.InitialPoint == "10001", "StageBase", 1, "InitialPoint must be 10001 (the tutorial's point)");
        // CashCost gives int.MaxValue for a cost it can't read, so a malformed cost fails here and
        // does not pass as cheap.
        p.Check(IsFree(first) || CashCost(first) <= stage.Reward, T, 10001, "the first point must be free or cost at most StageBase 1's Reward");
        // Registers are the buildings whose id divided by 10000 gives 5, such as 50001. One
        // payment must bring all three kinds, since it is the only point paid so far.
        p.Check(first.UnlockType == 1 && Cell.TryInts(first.UnlockPrefab, out var opened)
                && opened.Any(IsKitchenId) && opened.Any(IsTableId) && opened.Any(b => b / 10000 == 5),
            T, 10001, "must open a kitchen, a dining table and a register in one payment");
        p.Check(first.GuestNum > 0 && first.GuestID.Length > 0, T, 10001, "must let customers come (GuestNum > 0, GuestID)");
        // A guest still waiting for a second dish never leaves a dirty seat, and the tutorial's
        // step 4 waits for one: the first carry of apples makes two juices for the two first guests.
        p.Check(first.GuestNum <= 2 && Cell.TryOptionalInts(first.GuestID, out var firstGuests)
                && firstGuests.All(g => data.Npcs.Get(g) is { } n && Cell.TryPair(n.ChecklistNum, out var a, out var b) && a == 1 && b <= 2),
            T, 10001, "the first guests must order one dish each, at most two guests (GuestID rows with ChecklistNum 1|1 or 1|2)");
        // The whole list is compared, so a second next point fails as well as a wrong one.
        p.Check(NextOf(first).SequenceEqual([10002]), T, 10001, "must lead to 10002, the other point without a guide bubble");
        // Both columns are compared as text, so the same place written differently, 1 against 1.0,
        // counts as a mismatch.
        p.Check(data.Steers.Get(1)?.Coordinate == first.Position, "Steer", 1, "the guide's first point must be the first pay spot's Position");
        if (Cell.TryInts(first.UnlockPrefab, out var built))
        {
            var kitchens = built.Where(IsKitchenId).ToList();
            // An Output of 0 marks an item that is not cooked into anything.
            p.Check(data.Items.Get(1001) is { } apple && apple.Output != 0, "ItemBase", 1001, "the tutorial's good must be cooked into a dish");
            foreach (var k in kitchens)
                p.Check(data.BuildUpgrades.Rows.Any(b => b.CookingID == k && b.MapID == 1 && b.Level == 1 && b.Boundary >= 1), "BuildUpgradeBase", k, "the first kitchen needs a level 1 row with seats (Boundary ≥ 1)");
            p.Check(built.Count(IsTableId) == 1, T, 10001, "exactly one dining table during the tutorial (step 5 looks at the first table)");
        }
        // OpensMapTarget gives null for a point that opens no map, and null never equals 2.
        p.Check(data.Unlocks.Rows.Any(u => MapOf(u) == 1 && OpensMapTarget(u) == 2), T, 0, "a point of map 1 must open map 2");
        p.AssertNone();
    }

    /// <summary>
    /// Level rows start at 1, and level points raise that by one step each. The test first checks
    /// the rows in themselves and then, map by map, whether there are enough of them for the points
    /// that use them.
    /// </summary>
    [Fact]
    public void UpgradeRowsRunFromLevelOneWithoutGaps()
    {
        var p = new Problems();
        foreach (var g in data.CharacterUpgrades.Rows.GroupBy(r => (r.Type, r.MapID)))
        {
            // Comparing the sorted levels with 1 to n catches gaps and repeats alike: 1, 3 is
            // compared with 1, 2 and fails, and 1, 2, 2 is compared with 1, 2, 3 and fails.
            p.Check(g.Select(r => r.Level).Order().SequenceEqual(Enumerable.Range(1, g.Count())), "CharacterUpgradeBase", g.First().Id,
                $"levels of type {g.Key.Type} on map {g.Key.MapID} must run 1, 2, … without gaps or repeats");
            foreach (var r in g) CheckStaffLevel(p, r);
        }
        foreach (var g in data.BuildUpgrades.Rows.GroupBy(r => (r.CookingID, r.MapID)))
        {
            p.Check(g.Select(r => r.Level).Order().SequenceEqual(Enumerable.Range(1, g.Count())), "BuildUpgradeBase", g.First().Id,
                $"levels of building {g.Key.CookingID} on map {g.Key.MapID} must run 1, 2, … without gaps or repeats");
            foreach (var r in g)
            {
                p.Check(r.Boundary >= 1 && r.CarryUpgrade >= 1, "BuildUpgradeBase", r.Id, "Boundary and CarryUpgrade must be ≥ 1");
                // Written as not a kitchen, or the rule holds, so rows of other buildings pass.
                p.Check(!IsKitchenId(r.CookingID) || (r.BuildPrefabs.Length > 0 && r.ChairPrefabs.Length > 0), "BuildUpgradeBase", r.Id, "a kitchen's BuildPrefabs and ChairPrefabs must name templates");
                // Kitchens and dining tables pair by number: kitchen 30003 has table 40003.
                p.Check(!IsKitchenId(r.CookingID) || r.ChasirID == r.CookingID + 10000, "BuildUpgradeBase", r.Id, "a kitchen's rows name its one dining table in ChasirID");
            }
        }
        foreach (var stage in data.Stages.Rows)
        {
            int map = stage.Id;
            var points = data.PointsOf(map).ToList();
            // A hire naming no existing row gives type 0, which is then reported for having no
            // level rows. The player is added by hand because no hire point brings that character
            // to a map.
            var staffHired = points.Where(u => u.UnlockType == 2 && Cell.TryInt(u.UnlockPrefab, out _))
                .Select(u => data.Characters.Get(int.Parse(u.UnlockPrefab))?.Type ?? 0).Append(PlayerType).Distinct();
            foreach (var type in staffHired)
                p.Check(LevelsOf(type, map) >= 1, "CharacterUpgradeBase", 0, $"type {type} works on map {map} but has no level rows there");
            // Counts the level points that name the same type on this map.
            foreach (var g in points.Where(u => u.UnlockType == 3).GroupBy(u => u.UnlockPrefab))
            {
                int rows = Cell.TryInt(g.Key, out var type) ? LevelsOf(type, map) : 0;
                // One row is the starting level, so 5 rows leave room for 4 level points. If the
                // text is no number, rows stays 0 and at most -1 points are allowed, so the group
                // fails in any case.
                p.Check(g.Count() <= rows - 1, "UnlockBase", g.First().Id,
                    $"map {map} has {g.Count()} level points for type {g.Key}; its {rows} level rows allow at most {rows - 1}");
            }
            // The same count for buildings, with the rows picked by building and map.
            foreach (var g in points.Where(u => u.UnlockType == 4).GroupBy(u => u.UnlockPrefab))
            {
                int rows = Cell.TryInt(g.Key, out var building) ? data.BuildUpgrades.Rows.Count(b => b.CookingID == building && b.MapID == map) : 0;
                p.Check(g.Count() <= rows - 1, "UnlockBase", g.First().Id,
                    $"map {map} has {g.Count()} level points for building {g.Key}; its {rows} level rows allow at most {rows - 1}");
            }
            // A kitchen needs its level 1 row even if no point ever raises its level, so it is
            // looked up from the points that open it.
            foreach (var kitchen in points.Where(u => u.UnlockType == 1).SelectMany(u => Cell.TryInts(u.UnlockPrefab, out var b) ? b : []).Where(IsKitchenId))
                p.Check(data.BuildUpgrades.Rows.Any(b => b.CookingID == kitchen && b.MapID == map && b.Level == 1), "BuildUpgradeBase", kitchen, $"kitchen {kitchen} of map {map} has no level rows");
        }
        // The top level is derived from other data of the set, and CharacterAttributes must match
        // it exactly: a missing level fails, and so does a surplus one.
        int top = data.TopPlayerLevel;
        p.Check(data.Attributes.Rows.Select(r => r.Id).Order().SequenceEqual(Enumerable.Range(1, top)), "CharacterAttributes", 0, $"needs exactly the player levels 1 … {top}");
        foreach (var a in data.Attributes.Rows) p.Check(a.ATKSpeed > 0 && a.ATK > 0, "CharacterAttributes", a.Id, "ATK and ATKSpeed must be > 0");
        p.AssertNone();
    }

    [Fact]
    public void CharactersAndModelsNameExistingRows()
    {
        var p = new Problems();
        // Some tables name a model by its CharacterPrefab id and others by the Prefab text; this
        // set serves the second kind.
        var models = data.CharacterPrefabs.Rows.Select(r => r.Prefab).ToHashSet();
        foreach (var n in data.Npcs.Rows)
        {
            p.Check(Cell.TryInts(n.Prefab, out var ids) && ids.All(data.CharacterPrefabs.Has), "NpcBase", n.Id, "Prefab must list CharacterPrefab ids");
            p.Check(n.SpeedBase > 0, "NpcBase", n.Id, "SpeedBase must be > 0");
            // Equal numbers are allowed here, unlike the pairs of the Const table: 2|2 is a guest
            // who orders exactly two dishes.
            p.Check(Cell.TryPair(n.ChecklistNum, out var a, out var b) && a >= 1 && (b == a || b > a), "NpcBase", n.Id, "ChecklistNum must be \"a|b\" with 1 ≤ a ≤ b");
        }
        foreach (var c in data.Characters.Rows)
        {
            // Since StaffTypes leaves out the player, a row of type 1 fails.
            p.Check(c.Type is Thief or Viewer || StaffTypes.Contains(c.Type), "CharacterBase", c.Id, $"Type {c.Type} is no staff, thief or viewer type");
            p.Check(c.BaseOutFit.Split('|').All(models.Contains), "CharacterBase", c.Id, "BaseOutFit must name CharacterPrefab models");
            p.Check(c.Type == Viewer || !c.BaseOutFit.Contains('|'), "CharacterBase", c.Id, "only a viewer may list several models");
            p.Check(Cell.IsPoint(c.StayPoint), "CharacterBase", c.Id, "StayPoint must be \"x|y|z\"");
            // These lists may be empty at this stage; the two checks below then demand them for
            // the types that can't work without them.
            p.Check(Cell.TryOptionalInts(c.TargetPoint, out _) && Cell.TryOptionalInts(c.PutList, out _) && Cell.TryOptionalInts(c.ProcessIine, out _),
                "CharacterBase", c.Id, "TargetPoint, PutList and ProcessIine must be lists of building ids");
            p.Check(c.Type != Carrier || (c.TargetPoint.Length > 0 && c.PutList.Length > 0), "CharacterBase", c.Id, "a carrier needs TargetPoint and PutList");
            p.Check(c.Type is not (Cook or Cleaner or Robot) || c.ProcessIine.Length > 0, "CharacterBase", c.Id, "a cook, cleaner or robot needs ProcessIine");
        }
        foreach (var c in data.Cloths.Rows)
        {
            p.Check(models.Contains(c.Prefab), "Cloth", c.Id, $"Prefab {c.Prefab} must be a CharacterPrefab model");
            // Counts the bonus columns that differ from 0, so a negative bonus takes up a place on
            // the card too.
            int bonuses = new[] { c.ATK, c.Ranger, c.ATKSpeed, c.Absorb }.Count(v => v != 0);
            p.Check(bonuses <= 2, "Cloth", c.Id, "the card shows at most two bonuses");
            // The starting skin is exempt from the price rule and must have no bonus at all; any
            // other skin needs a way to pay and an amount.
            p.Check(c.Id == 10001 ? bonuses == 0 : c.Type is 0 or 2 && c.Amount >= 1, "Cloth", c.Id,
                c.Id == 10001 ? "the starting skin adds nothing" : "a skin is bought with cash (2) or videos (0) for an Amount ≥ 1");
        }
        p.Check(models.Contains("BigMan"), "CharacterPrefab", 0, "the big eater's model \"BigMan\" needs a row");
        foreach (var s in data.SkinSheets.Rows) p.Check(models.Contains(s.PrefabName), "SkinSheet", s.Id, "PrefabName must be a model");
        foreach (var r in data.CharacterPrefabs.Rows) p.Check(r.Icon.Length > 0, "CharacterPrefab", r.Id, "Icon needs at least one head picture");
        p.AssertNone();
    }

    [Fact]
    public void GoodsDishesAndProducersFitTogether()
    {
        var p = new Problems();
        // The largest bill of any map is used because a dish row is not tied to one map. With
        // bills of 5 and 20, a dish must cost at least 20.
        int topBill = data.Stages.Rows.Max(s => s.Cash);
        const string T = "ItemBase";
        // Fewer distinct names than rows means that two items share a template.
        p.Check(data.Items.Rows.Select(i => i.Prefab).Distinct().Count() == data.Items.Rows.Count, T, 0, "distinct goods need distinct templates");
        foreach (var i in data.Items.Rows)
        {
            p.Check(i.Height > 0, T, i.Id, "Height must be > 0");
            if (!Cell.TryInt(i.ProductFromBuilding, out var source)) { p.Add(T, i.Id, "ProductFromBuilding must be a whole number"); continue; }
            // And binds before or: a play id or 0 passes as it is, while other numbers must be at
            // least 10000 and have a kind in BuildingKinds.
            p.Check(data.SpecialPlays.Has(source) || source == 0 || source >= 10000 && BuildingKinds.Of(source) != null, T, i.Id, "ProductFromBuilding is a play id or a building kind declared in BuildingKinds");
            p.Check(i.CostShow == 0 || data.Items.Has(i.CostShow), T, i.Id, "CostShow must be 0 or an item");
            p.Check(i.GarbagePrefab.Length == 0 || DataSetTemplates.PreloadsNamedByRows.Contains(i.GarbagePrefab), T, i.Id, "GarbagePrefab must be empty or a preloaded pool");
            // The rules below are about what a good is cooked into, so items with Output 0 are
            // done here.
            if (i.Output == 0) continue;
            var dish = data.Items.Get(i.Output);
            // The dish must itself have Output 0, so cooking is one step and a dish can't be an
            // ingredient.
            p.Check(dish != null && dish.Output == 0, T, i.Id, $"Output {i.Output} must be a dish row");
            if (dish != null) p.Check(dish.Cost >= topBill, T, dish.Id, $"a dish must cost at least one bill ({topBill})");
        }
        p.Check(data.Items.Get(1009)?.Output == 21009, T, 1009, "the big fish is cut into dish 21009");
        p.Check(data.Items.Rows.Any(i => i.Prefab == "Cash" && i.Output == 0 && !data.Fishing.Rows.Any(f => f.OutId == i.Id)), T, 0, "the bill row is no good that anything produces");
        foreach (var stage in data.Stages.Rows)
        {
            // Dividing by 1000 picks the building ids 20000 to 20999, which are the fishing farms.
            var farms = data.PointsOf(stage.Id).Where(u => u.UnlockType == 1).SelectMany(u => Cell.TryInts(u.UnlockPrefab, out var b) ? b : []).Where(b => b / 1000 == 20).ToList();
            p.Check(farms.Count <= 1, "UnlockBase", 0, $"map {stage.Id} opens {farms.Count} fishing farms; one at most (a fisher leaving one ends fishing at all)");
            // The summed weight must be at least 1, otherwise a draw by weight would have nothing
            // to choose from.
            if (farms.Count > 0) p.Check(data.Fishing.Rows.Where(f => f.OutputsGrouped == 20000).Sum(f => f.Weight) >= 1, "Fishing", 0, "the fishing farm's type 20000 needs rows with Weight");
        }
        foreach (var f in data.Fishing.Rows)
        {
            // ProductFromBuilding is text and OutputsGrouped a number, so the number is turned
            // into text; the cell must hold exactly those digits.
            p.Check(data.Items.Get(f.OutId) is { } fish && fish.ProductFromBuilding == f.OutputsGrouped.ToString(), "Fishing", f.Id, "OutId must be a good whose producer type is the farm's group");
            p.Check(f.Time >= 1 && f.Weight >= 1 && f.FishUpSpeed > 0, "Fishing", f.Id, "Time ≥ 1, Weight ≥ 1, FishUpSpeed > 0");
        }
        // Three parallel lists: place i holds an item with its smallest and largest count. The
        // lengths are compared before Zip, which would silently stop at the shorter list.
        foreach (var m in data.Makewine.Rows)
            p.Check(Cell.TryInts(m.Item, out var items) && Cell.TryInts(m.ItemMin, out var lo) && Cell.TryInts(m.ItemMax, out var hi)
                    && items.Length == lo.Length && lo.Length == hi.Length && items.All(data.Items.Has) && lo.Zip(hi).All(x => x.First >= 1 && x.First <= x.Second) && m.Cdtime >= 1,
                "Makewine", m.Id, "Item, ItemMin, ItemMax must match place by place (1 ≤ min ≤ max) and Cdtime ≥ 1");
        foreach (var t in data.PriceTags.Rows)
        {
            // Only buildings of points on the tag's own map count, so a tag can't wait for a
            // building of another map.
            var buildings = data.PointsOf(t.Scene).Where(u => u.UnlockType == 1).SelectMany(u => Cell.TryInts(u.UnlockPrefab, out var b) ? b : []).ToHashSet();
            p.Check(data.Stages.Has(t.Scene) && Cell.TryInts(t.Bulid, out var need) && need.All(buildings.Contains), "PriceTag", t.Id, "Bulid must list buildings that points of its map open");
            var prices = t.Price.Split('|', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
            // Only these two boards follow a price column of the points; other tags get null and
            // skip the price check.
            string? follows = t.PrefabsName switch { "Salmon_Board" => "SalmonPrice", "BeerBoard" => "BeerPrice", _ => null };
            // The price at any point of the map must be among the board's prices. They are
            // compared as text, so 10 matches only a piece written 10.
            if (follows != null)
                foreach (var u in data.PointsOf(t.Scene))
                    p.Check(prices.Contains(follows == "SalmonPrice" ? u.SalmonPrice : u.BeerPrice), "PriceTag", t.Id, $"Price must include the {follows} of point {u.Id}");
        }
        p.AssertNone();
    }

    [Fact]
    public void MineWeaponsSkillsAndBuffsFitTogether()
    {
        var p = new Problems();
        // Stones that are not gems; a mine level must have at least one of them, as gems alone do
        // not count.
        var ordinary = data.Mines.Rows.Where(m => m.IsGem == 0).ToList();
        foreach (var m in data.Mines.Rows)
        {
            const string T = "Mine";
            p.Check(m.StoneType == m.Id && m.StoneType is 100 or 101 or 102 or 103 or 9999 or 9998 or 9997, T, m.Id, "one row per stone type, Id = StoneType");
            // With HP 12 and State 3 a stage takes 4 points of damage; HP 10 with State 3 does not
            // divide evenly and fails.
            p.Check(m.State >= 1 && m.HP >= m.State && m.HP % m.State == 0, T, m.Id, "HP must be a multiple of State (else a last hit shows an unloaded stage)");
            p.Check(m.StoneRefresh >= 1, T, m.Id, "StoneRefresh must be ≥ 1");
            // Drop is read as an Addition id for gems only; an ordinary stone is judged by its
            // result count and cost range.
            if (m.IsGem == 1) p.Check(data.Additions.Has(m.Drop), T, m.Id, $"a gem drops an Addition row (Drop {m.Drop})");
            else p.Check(m.ResultCount >= 1 && Cell.TryPair(m.ResultCost, out var a, out var b) && a >= 1 && b > a, T, m.Id, "ResultCount ≥ 1 and ResultCost \"a|b\" with 1 ≤ a < b");
            foreach (var effect in new[] { m.HitEffect, m.HitChangeStateEffect }.Where(e => e.Length > 0))
                p.Check(DataSetTemplates.PreloadsNamedByRows.Contains(effect), T, m.Id, $"effect {effect} is no preloaded pool");
        }
        p.Check(data.MineLevels.Rows.Select(r => r.Id).SequenceEqual(Enumerable.Range(1, data.MineLevels.Rows.Count)), "MineLevel", 0, "levels run 1, 2, … without gaps in file order");
        // Without Smelter row 1 the limit is 0, so any mine level that costs ore, and the guide's
        // goal, would fail as well.
        var oreLimit = data.Smelters.Get(1)?.BackpackCap ?? 0;
        foreach (var l in data.MineLevels.Rows)
        {
            p.Check(ordinary.Any(m => m.MineLevel == l.Id), "MineLevel", l.Id, "needs an ordinary stone with this MineLevel");
            p.Check(l.CostType is 2 or 3 && l.PlayerLvel <= data.TopPlayerLevel, "MineLevel", l.Id, "CostType 2 or 3 and a reachable PlayerLvel");
            // Cost type 3 is paid in ore, and a price above what can be carried could not be paid.
            p.Check(l.CostType != 3 || l.Cost <= oreLimit, "MineLevel", l.Id, $"costs more ore than the wallet holds ({oreLimit}, Smelter 1 BackpackCap)");
        }
        // Uses the goal from the English text only; EveryWordIdExistsInBothLanguages checks the
        // form of both texts.
        if (data.Steers.Get(27) is { } collect && data.Words.Get(collect.SteerDesc) is { } collectWord && collectWord.English.Split('|') is [_, var n, _] && Cell.TryInt(n, out var goal))
            p.Check(goal <= oreLimit, "Steer", 27, "the mine guide asks for more ore than the wallet holds");
        p.Check(data.Smelters.Rows.Select(r => r.Id).SequenceEqual(Enumerable.Range(1, data.Smelters.Rows.Count)), "Smelter", 0, "levels run 1, 2, … without gaps");
        foreach (var s in data.Smelters.Rows) p.Check(s.Speed >= 1 && s.SmeltingSpeed > 0 && s.BackpackCap >= 1, "Smelter", s.Id, "Speed, SmeltingSpeed and BackpackCap must be positive");

        foreach (var a in data.Additions.Rows)
        {
            p.Check(data.Buffs.Has(a.BuffID), "Addition", a.Id, $"BuffID {a.BuffID} has no Buff row");
            p.Check(a.Effects.Length == 0 || DataSetTemplates.PreloadsNamedByRows.Contains(a.Effects), "Addition", a.Id, "Effects must be empty or a preloaded pool");
        }
        // The sequence must hold exactly this one attribute, so a buff that changes a second one
        // besides fails too.
        foreach (var (id, attribute) in new[] { (10001, 100), (10002, 101), (10003, 102) })
            p.Check(data.Buffs.Get(id) is { BuffEffectType: 1 } b && b.AttributeTypes.SequenceEqual([attribute]), "Buff", id, $"the main screen shows it as the buff of attribute {attribute}");
        foreach (var b in data.Buffs.Rows)
        {
            p.Check(b.BuffEffectType is 1 or 2 && b.Duration >= 1 && b.ADDuration >= 1, "Buff", b.Id, "BuffEffectType 1 or 2, Duration and ADDuration ≥ 1");
            // The lists are read by place: attribute, way of calculating and value at place i
            // belong together.
            p.Check(b.AttributeTypes.Length == b.BuffEffectAttributeCalcTypes.Length && b.AttributeTypes.Length == b.AttributeValues.Length, "Buff", b.Id, "the three attribute lists must have equal length");
            p.Check(b.AttributeTypes.All(t => t is >= 100 and <= 103) && b.AttributeTypes.Distinct().Count() == b.AttributeTypes.Length, "Buff", b.Id, "attributes 100-103, each at most once");
            p.Check(b.BuffEffectAttributeCalcTypes.All(t => t is 1 or 2), "Buff", b.Id, "calculation types 1 or 2");
            // This rule and the next each bind one buff type only: type 1 needs attributes, type 2
            // needs a scale and a time.
            p.Check(b.BuffEffectType != 1 || b.AttributeTypes.Length > 0, "Buff", b.Id, "an attribute buff changes at least one attribute");
            p.Check(b.BuffEffectType != 2 || (b.RoleScale > 0 && b.ScaleTime > 0), "Buff", b.Id, "a body-scale buff needs RoleScale and ScaleTime > 0");
        }

        // Effect names that a skill's EffectTrack may use; handed to CheckSkill so the set is
        // built only once.
        var effects = data.EffectPrefabs.Rows.Select(e => e.Prefab).ToHashSet();
        foreach (var w in data.Weapons.Rows)
        {
            p.Check(Cell.TryInts(w.Skills, out var skills) && skills.All(data.Skills.Has), "Weapon", w.Id, "Skills must list Skill rows");
            p.Check(w.AttackMethod is 1 or 2 && Cell.TryInt(w.Param1, out _) && w.AttackDetection > 0, "Weapon", w.Id, "AttackMethod 1 or 2, Param1 a whole angle, AttackDetection > 0");
            p.Check(w.PlayerLevel <= data.TopPlayerLevel, "Weapon", w.Id, "PlayerLevel must be reachable");
            // The weapon screen shows these two as the weapon's damage and range; 0 reads as a weapon that does nothing.
            p.Check(w.ATK > 0 && w.Ranger > 0, "Weapon", w.Id, "ATK and Ranger must be > 0");
        }
        // Either condition is enough: Type 1 or an Amount of 0. A missing row matches neither
        // pattern and fails.
        p.Check(data.Weapons.Get(1) is { Type: 1 } || data.Weapons.Get(1) is { Amount: 0 }, "Weapon", 1, "the default weapon is owned for nothing");
        foreach (var s in data.Skills.Rows) CheckSkill(p, s, effects);
        p.AssertNone();
    }

    [Fact]
    public void PlaysGuideHandbookAndOtherRowsAreUsable()
    {
        var p = new Problems();
        const string T = "SpecialPlay";
        foreach (var s in data.SpecialPlays.Rows)
            p.Check(data.Unlocks.Get(s.SpecialPlay) is { } u && IsValidPoint(s.SpecialPlay, MapOf(u)), T, s.Id, "SpecialPlay must name a valid unlock point");
        // The second number is the shortest duration allowed for that play. A missing row gives
        // null, and comparing null with >= is false, so it is reported too.
        foreach (var (id, min) in new[] { (4, 1f), (5, 1f), (6, 1f), (11, 1f), (12, 1f), (14, 2f), (15, 1f) })
            p.Check(data.SpecialPlays.Get(id)?.Duration >= min, T, id, $"Duration must be ≥ {min} (a countdown shows it)");
        // These three plays have a pad, whose picture, name and waiting time come from the row.
        foreach (var id in new[] { 4, 5, 6 })
            p.Check(data.SpecialPlays.Get(id) is { } pad && pad.Icon.Length > 0 && pad.Name != 0 && pad.CoolingTime > 0, T, id, "a pad needs Icon, Name and CoolingTime");
        p.Check(data.SpecialPlays.Get(4)?.TimeScale > 0, T, 4, "sunbathing needs TimeScale > 0");
        p.Check(data.SpecialPlays.Get(14) is { CoolingTime: > 0, TipsDuration: > 0 }, T, 14, "the customer boost needs CoolingTime and TipsDuration");
        p.Check(data.SpecialPlays.Get(15) is { TipsDuration: > 0 } boost && boost.BuffId.Length > 0 && boost.BuffId.All(data.Buffs.Has), T, 15, "the player boost needs TipsDuration and existing BuffId rows");

        foreach (var w in data.Wonders.Rows)
        {
            p.Check(w.BuffScale1 > 0 && w.BuffScale2 == 0 && w.BuffScale3 == 0, "Wonder", w.Id, "only the food bonus works: BuffScale1 > 0, BuffScale2 = BuffScale3 = 0");
            // Wonders are paid in the same form as unlock points, so both share this check.
            CheckCosts(p, "Wonder", w.Id, w.CostType, w.Price);
        }
        foreach (var s in data.Steers.Rows) p.Check(Cell.IsPoint(s.Coordinate), "Steer", s.Id, "Coordinate must be \"x|y|z\"");

        // Grouping keeps file order, so First is the map's topmost Locus row, the only one whose
        // StartupID is checked.
        foreach (var g in data.Locus.Rows.GroupBy(l => l.Strage))
            p.Check(IsValidPoint(g.First().StartupID, g.Key), "Locus", g.First().Id, $"the first row's StartupID must be a valid point of map {g.Key}");
        foreach (var l in data.Locus.Rows)
        {
            p.Check(l.Warning > 5 && l.CoolDown >= 1, "Locus", l.Id, "Warning must be > 5 and CoolDown ≥ 1");
            p.Check(Cell.TryPair(l.Refresh, out var a, out var b) && a >= 1 && b >= a, "Locus", l.Id, "Refresh \"a|b\" with 1 ≤ a ≤ b");
            p.Check(Cell.IsPoint(l.StartPoint) && Cell.IsPoint(l.DefensePoint) && Cell.IsPoint(l.AttackPoint), "Locus", l.Id, "StartPoint, DefensePoint and AttackPoint must be \"x|y|z\"");
            p.Check(l.Prefab.Length > 0, "Locus", l.Id, "Prefab names the area object");
        }

        // A page without rows would be empty in the handbook.
        for (int page = 1; page <= 4; page++)
            p.Check(data.Archives.Rows.Any(a => a.ItemType == page), "archives", 0, $"handbook page {page} needs at least one row");
        foreach (var a in data.Archives.Rows)
        {
            p.Check(a.Trigger is 1 or 2 or 3, "archives", a.Id, "Trigger must be 1, 2 or 3");
            // What ItemId means depends on Trigger: with 2 it is an item, with 3 a CharacterPrefab
            // row. With 1 it is not checked, as the entry is tied to a point through Archives.
            p.Check(a.Trigger != 2 || data.Items.Has(a.ItemId), "archives", a.Id, $"ItemId {a.ItemId} must be an item");
            p.Check(a.Trigger != 3 || data.CharacterPrefabs.Has(a.ItemId), "archives", a.Id, $"ItemId {a.ItemId} must be a CharacterPrefab id");
        }
        int good = data.Evaluates.Rows.Count(e => e.GoodAndBad == 1), bad = data.Evaluates.Rows.Count(e => e.GoodAndBad == 0);
        p.Check(data.Evaluates.Rows.All(e => e.GoodAndBad is 0 or 1), "Evaluate", 0, "GoodAndBad must be 0 or 1");
        // Each side is compared with the full count on its own: if constant 38 is 3, then 3 good
        // and 3 bad reviews are needed. An absent constant becomes an empty text and fails to
        // parse.
        p.Check(Cell.TryInt(data.Consts.Get(38)?.Value ?? "", out var shown) && good >= shown && bad >= shown, "Evaluate", 0, "needs at least constant 38's count of good and of bad reviews");
        p.Check(data.Dances.Rows.Select(d => d.Id).Order().SequenceEqual(Enumerable.Range(1, data.Dances.Rows.Count)) && data.Dances.Rows.Count > 0, "Dance", 0, "ids run 1 … n");
        foreach (var d in data.Dances.Rows)
            p.Check(d.CursorSpeed > 0 && d.TriggerPoint is > 0 and < 100 && d.Fault.Length > 0 && d.Ordinary.Length > 0 && d.Perfect.Length > 0, "Dance", d.Id, "a speed, a target inside the track and three animation states");
        p.AssertNone();
    }

    /// <summary>
    /// Keeps the hand-written list in DataSetTemplates equal to what the rows name. It uses plain
    /// asserts, so it stops at the first broken rule.
    /// </summary>
    [Fact]
    public void TheTemplateListNamesExactlyWhatTheRowsAskFor()
    {
        var named = DataSetTemplates.NamedBy(data);
        // The set drops repeated names, so a count smaller than that of the list reveals a repeat.
        var listed = new SortedSet<string>(DataSetTemplates.All, StringComparer.Ordinal);
        Assert.True(DataSetTemplates.All.Count == listed.Count, "DataSetTemplates.All repeats a name");
        Assert.True(named.SetEquals(listed),
            $"rows name but the list lacks: {string.Join(", ", named.Except(listed))}; the list holds but no row names: {string.Join(", ", listed.Except(named))}");
        // Cuts off the folder: a/b/Cup becomes Cup. A name without a slash gives -1 plus 1, which
        // is 0, and stays whole.
        var bareNames = listed.Select(n => n[(n.LastIndexOf('/') + 1)..]).ToList();
        Assert.True(bareNames.Distinct().Count() == bareNames.Count, "a template name repeats across folders (one pool per name)");
        // A name in both lists would stand for two pools under one name.
        Assert.Empty(bareNames.Intersect(DataSetTemplates.PreloadsNamedByRows));
        // Only a subset is asked for here, so the preload list may hold names that no row uses,
        // unlike the template list above.
        var preloads = DataSetTemplates.PreloadsNamedBy(data);
        Assert.True(preloads.IsSubsetOf(DataSetTemplates.PreloadsNamedByRows), $"rows name unknown preloads: {string.Join(", ", preloads.Except(DataSetTemplates.PreloadsNamedByRows))}");
    }

    // ---- helpers

    private IEnumerable<(string Lang, string Text)> Texts(int wordId)
    {
        // A missing word yields nothing, so the form checks are silent about it; the lookup by
        // Word has reported the missing row by then.
        if (data.Words.Get(wordId) is not { } w) yield break;
        yield return ("English", w.English);
        yield return ("Chinese", w.ChineseSimplified);
    }

    /// <summary>
    /// The caller must have tested the text with IsPoint: the result of TryFloats is ignored and
    /// fewer than three numbers would make the indexing throw.
    /// </summary>
    private static System.Numerics.Vector3 Point(string text)
    {
        Cell.TryFloats(text, out var v);
        return new(v[0], v[1], v[2]);
    }

    /// <summary>
    /// An unreadable MapID becomes -1, which matches no map because map ids start at 1.
    /// </summary>
    private static int MapOf(TBUnlockBase u) => Cell.TryInt(u.MapID, out var m) ? m : -1;
    /// <summary>
    /// An unreadable piece becomes -1 and is kept, so the lookup for it finds no row and the tests
    /// carry on without throwing.
    /// </summary>
    private static int[] NextOf(TBUnlockBase u) => u.NextID.Split('|', StringSplitOptions.RemoveEmptyEntries).Select(s => Cell.TryInt(s, out var v) ? v : -1).ToArray();
    /// <summary>
    /// Covers exactly the four kitchens; IsTableId holds the four tables that lie 10000 higher.
    /// </summary>
    private static bool IsKitchenId(int building) => building is >= 30001 and <= 30004;
    private static bool IsTableId(int building) => building is >= 40001 and <= 40004;
    /// <summary>
    /// Compares the whole text, so a list that merely contains 1 is not free.
    /// </summary>
    private static bool IsFree(TBUnlockBase u) => u.CostType == "1";
    /// <summary>
    /// Adds up the amounts paid in cash, which is way 2: ways 2|3 with costs 100|5 give 100. A cost
    /// without cash gives 0, and lists that don't parse or pair give int.MaxValue, so that no
    /// budget covers them.
    /// </summary>
    private static int CashCost(TBUnlockBase u) =>
        Cell.TryInts(u.CostType, out var ways) && Cell.TryInts(u.Cost, out var counts) && ways.Length == counts.Length
            ? ways.Zip(counts).Where(x => x.First == 2).Sum(x => x.Second) : int.MaxValue;

    private static bool OpensMap(TBUnlockBase u, int map) => OpensMapTarget(u) == map;

    /// <summary>
    /// The map opened by the point, or null if it opens none. FunctionType 3|1 with TypeValues 7|2
    /// gives 2, because function 1 stands at the second place.
    /// </summary>
    private static int? OpensMapTarget(TBUnlockBase u)
    {
        if (!Cell.TryOptionalInts(u.FunctionType, out var f) || !Cell.TryOptionalInts(u.TypeValues, out var v)) return null;
        // Stops at the shorter list, so a function without a value is not read past the end, and
        // the first function of type 1 wins.
        for (int i = 0; i < f.Length && i < v.Length; i++)
            if (f[i] == 1) return v[i];
        return null;
    }

    /// <summary>A point of the map that unlocks something (not an empty or "0" point).</summary>
    private bool IsValidPoint(int id, int map) =>
        data.Unlocks.Get(id) is { } u && MapOf(u) == map && u.UnlockPrefab.Length > 0 && u.UnlockPrefab != "0";

    /// <summary>
    /// The count equals the top level, as the levels are checked to run from 1 without gaps.
    /// </summary>
    private int LevelsOf(int type, int map) => data.CharacterUpgrades.Rows.Count(r => r.Type == type && r.MapID == map);

    /// <summary>
    /// What UnlockPrefab means depends on UnlockType: a list of buildings for 1, one staff row for
    /// 2, a character type for 3 and one building for 4.
    /// </summary>
    private void CheckTarget(Problems p, TBUnlockBase u, int map)
    {
        const string T = "UnlockBase";
        switch (u.UnlockType)
        {
            case 1:
                p.Check(Cell.TryInts(u.UnlockPrefab, out var ids) && ids.All(b => b > 0) && ids.Distinct().Count() == ids.Length, T, u.Id, "a building point lists building ids");
                // Parsed again because ids is not surely assigned after the combined condition
                // above, and to skip the search when the text is bad.
                if (Cell.TryInts(u.UnlockPrefab, out var opened))
                    foreach (var b in opened)
                        p.Check(!data.PointsOf(map).Any(o => o.Id != u.Id && o.UnlockType == 1 && Cell.TryInts(o.UnlockPrefab, out var other) && other.Contains(b)),
                            T, u.Id, $"building {b} is opened by two points");
                break;
            case 2:
                // TryInt takes a single number, so a list of two staff rows fails.
                p.Check(Cell.TryInt(u.UnlockPrefab, out var staff) && data.Characters.Get(staff) is { } c && StaffTypes.Contains(c.Type), T, u.Id, "a hire names exactly one staff row of CharacterBase");
                break;
            case 3:
                p.Check(Cell.TryInt(u.UnlockPrefab, out var type) && (type == PlayerType || StaffTypes.Contains(type)), T, u.Id, "a level point names the player (1) or a staff type");
                break;
            case 4:
                // The level rows must belong to the same map as the point; rows for the same
                // building on another map don't count.
                p.Check(Cell.TryInt(u.UnlockPrefab, out var building) && data.BuildUpgrades.Rows.Any(b => b.CookingID == building && b.MapID == map), T, u.Id, "a building level point names a building with level rows on its map");
                break;
            default:
                p.Add(T, u.Id, $"UnlockType {u.UnlockType} is not 1-4");
                break;
        }
    }

    /// <summary>
    /// Way and amount pair by place. The ways are 0 for a video, 1 for free, 2 for cash and 3 for
    /// ore.
    /// </summary>
    private static void CheckCosts(Problems p, string table, int id, string costType, string cost)
    {
        if (!Cell.TryInts(costType, out var ways) || !Cell.TryInts(cost, out var counts) || ways.Length != counts.Length)
        {
            // Returns early because the rules below zip the two lists, which makes sense only when
            // they have equal length.
            p.Add(table, id, "cost ways and amounts must be lists of equal length with at least one cost");
            return;
        }
        p.Check(ways.All(w => w is >= 0 and <= 3) && ways.Distinct().Count() == ways.Length, table, id, "cost ways 0-3, each at most once");
        // The amount of a video or free cost is not looked at; for cash and ore, 0 is refused.
        p.Check(ways.Zip(counts).All(x => x.First is 0 or 1 || x.Second >= 1), table, id, "a cash or ore cost is at least 1 (use Free for a zero cost)");
        // A video or free cost must stand alone: 2|3 is allowed, 0|2 is not.
        p.Check(ways.Length == 1 || !ways.Any(w => w is 0 or 1), table, id, "do not mix a Video or Free cost with currency costs");
    }

    /// <summary>Plays the chain as a new record would: every point gets offered and paid, nothing twice.</summary>
    private void PlayChain(Problems p, int map, int first, List<TBUnlockBase> points)
    {
        var unlocked = new HashSet<int>();
        // Being a set, it merges a point offered by two others before it is paid, so that case is
        // not reported as a repeat.
        var offered = new SortedSet<int> { first };
        while (offered.Count > 0)
        {
            var id = offered.Min;
            offered.Remove(id);
            unlocked.Add(id);
            if (data.Unlocks.Get(id) is not { } row) continue;
            foreach (var n in NextOf(row))
            {
                // Reach passes over a point that is already unlocked; here it is reported. It is
                // not queued again, so the loop ends even if the chain runs in a circle.
                if (unlocked.Contains(n)) { p.Add("UnlockBase", id, $"offers {n} again after it was unlocked"); continue; }
                if (data.Unlocks.Get(n) is { } next && next.Precondition.All(unlocked.Contains)) offered.Add(n);
            }
        }
        // Whatever is left was listed by no paid point or still waits for a precondition that
        // never came.
        foreach (var x in points.Where(x => !unlocked.Contains(x.Id)))
            p.Add("UnlockBase", x.Id, $"never offered on map {map}: not reachable from InitialPoint {first} through NextID and Precondition");
    }

    /// <summary>
    /// The first rule binds all types, the others only those that do the work. The player does all
    /// of it and needs every one of these values.
    /// </summary>
    private static void CheckStaffLevel(Problems p, TBCharacterUpgradeBase r)
    {
        const string T = "CharacterUpgradeBase";
        p.Check(r.Carry >= 1 && r.Speed > 0, T, r.Id, "Carry ≥ 1 and Speed > 0");
        if (r.Type is PlayerType or Cook) p.Check(r.CookingSpeed > 0, T, r.Id, "CookingSpeed must be > 0");
        if (r.Type is PlayerType or Cleaner) p.Check(r.CleanSpeed > 0, T, r.Id, "CleanSpeed must be > 0");
        if (r.Type is PlayerType or Fisher) p.Check(r.Fish > 0, T, r.Id, "Fish must be > 0");
        if (r.Type is PlayerType or Robot) p.Check(r.RunSpeed >= 0.6f, T, r.Id, "RunSpeed must be ≥ 0.6");
    }

    /// <summary>
    /// A skill's tracks are texts in which | separates entries and commas separate the fields of an
    /// entry. The caller passes the effect names it has collected.
    /// </summary>
    private void CheckSkill(Problems p, TBSkill s, HashSet<string> effects)
    {
        const string T = "Skill";
        p.Check(s.Duration > 0, T, s.Id, "Duration must be > 0");
        // The text 0.2,15,0,0|0.5,16,0,0 gives two entries of four fields. An empty track gives
        // none, so the loops below pass over it and those tracks are optional.
        static IEnumerable<string[]> Entries(string track) =>
            track.Split('|', StringSplitOptions.RemoveEmptyEntries).Select(e => e.Split(','));
        foreach (var e in Entries(s.AudioTrack))
            p.Check(e.Length == 4 && Cell.TryFloat(e[0], out _) && Cell.TryInt(e[1], out var sound) && data.Audio.Has(sound) && e[2] == "0" && e[3] == "0",
                T, s.Id, "AudioTrack entries are \"start,soundId,0,0\" with an existing sound (no loop, no stop)");
        foreach (var e in Entries(s.ActionTrack))
            p.Check(e.Length == 4 && Cell.TryFloat(e[0], out _) && e[1].Length > 0, T, s.Id, "ActionTrack entries are \"start,state,loop,stop\"");
        // The second field must be an effect listed in EffectPrefab, and the third names the bone
        // and may not be empty.
        foreach (var e in Entries(s.EffectTrack))
            p.Check(e.Length == 5 && Cell.TryFloat(e[0], out _) && effects.Contains(e[1]) && e[2].Length > 0, T, s.Id, "EffectTrack entries are \"start,effect,bone,loop,remove\" with an EffectPrefab effect");
        // Any is needed as well, since All is true for an empty track. An entry at exactly the
        // Duration is still accepted.
        p.Check(Entries(s.TriggerTrack).Any() && Entries(s.TriggerTrack).All(e => Cell.TryFloat(e[0], out var at) && at <= s.Duration), T, s.Id, "a skill hits at least once, within its Duration");
        if (s.WeaponDeformation.Length > 0)
            p.Check(s.WeaponDeformation.Split(',') is [var at, { Length: > 0 }, { Length: > 0 }] && Cell.TryFloat(at, out _), T, s.Id, "WeaponDeformation is \"start,node,state\"");
        if (s.ShakeScreen.Length > 0) p.Check(Cell.TryFloat(s.ShakeScreen, out _), T, s.Id, "ShakeScreen is one number");
        // Exactly two fields are expected; the second is looked up in VibrationBase, so a
        // well-formed entry with an unknown id also fails.
        if (s.Vibration.Length > 0)
            p.Check(s.Vibration.Split(',') is [var at, var id] && Cell.TryFloat(at, out _) && Cell.TryInt(id, out var v) && data.Vibrations.Has(v), T, s.Id, "Vibration is \"start,vibrationId\" with an existing row");
    }
}
