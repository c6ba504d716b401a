namespace BrenvoGames;

/// <summary>
/// Pictures the code names itself (not through a table cell), as paths under the UI atlas folder
/// without ".png". The image generator makes them and the asset check looks for them.
/// </summary>
public static class CodePictures
{
    /// <summary>Pictures named directly, with their sub-folder.</summary>
    public static readonly string[] FixedPictures =
    [
        "Icon/1", "Icon/3", "Icon/1009", "Icon/CopyMachine", "Icon/tarrowin_car_guide",
        "Icon/main_cashier_icon", "Icon/main_locust_icon", "Icon/main_unlock_icon", "Icon/tarrowin_eater_icon",
        "Icon/main_money_icon", "Icon/main_stage_icon", "Common/dq",
        "Icon/comm_chongnengqp_expbox_iconsd", "Icon/cook", "Icon/drink", "Icon/checkout", "Icon/fish", "Icon/cleanner",
        "UIMain/tarrowin_dayicon", "UIMain/tarrowin_nighticon", "UIMain/mian_icon_boxb_cs", "UIMain/mian_icon_boxb_cskq",
        "UIMain/main_btn_setting", "UIMain/main_btn_map", "UIMain/main_btn_cloth", "UIMain/main_btn_handbook", "UIMain/main_btn_gm",
        "UIMain/main_btn_detective", "UIMain/main_btn_investigation", "UIMain/main_btn_skip", "UIMain/main_finger",
        "UIMain/main_buff_atk", "UIMain/main_buff_speed", "UIMain/main_buff_area",
        "Common/comm_btn_hs", "Common/comm_btn_yl", "Common/comm_btn_b", "Common/comm_btn_l", "Common/comm_btn_h",
        "Common/archive_pagtag_boxon", "Common/archive_pagtag_box",
        "Common/estimate_grade_exp_iconz", "Common/estimate_grade_exp_iconc",
        "Common/comm_tagbox_big", "Common/comm_tagbox_big_g", "Common/comm_icon_lock",
        "StagePlay/tarrowin_dance_1", "StagePlay/tarrowin_dance_2", "StagePlay/tarrowin_dance_3",
        "MeatShop/tarrowin_butcher_chicken", "MeatShop/tarrowin_butcher_beef",
        "MeatShop/tarrowin_butcher_q_btn_r", "MeatShop/tarrowin_butcher_q_btn_y",
        "Common/set_Chinese", "Common/set__English",
    ];

    /// <summary>Lettered pictures: shipped under both language folders with the same file name.</summary>
    public static readonly string[] LetteredPictures =
    [
        "comm_btn_hs_matyzb", "comm_btn_yl_matzb", "comm_btn_b_matmfjs", "comm_btn_l_matgm", "comm_btn_h_matsj",
        "comm_btn_hs_matdjym", "tarrowin_dance_perfect", "tarrowin_dance_good", "tarrowin_dance_fault",
        "pupw_tag_box_xycpd", "pupw_tag_box_xyksx", "pupw_tag_box_zbj", "pupw_tag_box_smy_gxsj", "pupw_tag_box_smy_matrll",
    ];
}
