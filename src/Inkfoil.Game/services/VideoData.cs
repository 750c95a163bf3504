/*
 * Names the channel's ad positions as text and sorts them into two arrays, which IsInterstitial
 * and IsRewarded search. A key's kind depends on array membership alone, not on the p_ or v_
 * prefix of its field. Banner, MiniVideo and LoadMsg are in neither array, so both checks answer
 * false for them. PayTypeDef stands apart and only holds numbers.
 */
namespace Inkfoil.Game;

/// <summary>
/// The channel's ad position keys. <c>p_</c> fields are interstitial positions, <c>v_</c> fields rewarded
/// videos; callers pass the text itself.
/// </summary>
public static class VideoData
{
    /// <summary>
    /// A new interstitial key has to be added to Interstitials as well, or IsInterstitial answers
    /// false for it.
    /// </summary>
    public const string p_exit_game = "exit_game";
    public const string p_extra_win = "extra_win";
    public const string p_activity_win = "activity_win";
    public const string p_game_win = "game_win";
    public const string p_game_fail = "game_fail";
    public const string p_game_in = "game_in";
    public const string p_level_win = "level_win";
    public const string p_level_up = "level_up";
    public const string p_activity_fail = "activity_fail";

    /// <summary>
    /// These keys count as rewarded only through their entry in Rewarded; the constant alone
    /// changes nothing.
    /// </summary>
    public const string v_double_mfzs = "double_mfzs";
    public const string v_upgrade_dj_mfzs = "upgrade_dj_mfzs";
    public const string v_level_up_mfzs = "level_up_mfzs";
    public const string v_buff_mfzs = "buff_mfzs";
    public const string v_mission_mfzs = "mission_mfzs";
    public const string v_box_mfzs = "box_mfzs";
    public const string v_item_mfzs = "item_mfzs";
    /// <summary>
    /// A separate position from v_skin_mfzs: "skin" and "skin_mfzs" are two entries and neither
    /// matches the other.
    /// </summary>
    public const string v_skin = "skin";
    public const string v_dj_mfzs = "dj_mfzs";
    public const string v_gift_mfzs = "gift_mfzs";
    public const string v_skin_mfzs = "skin_mfzs";
    public const string v_level_fail_mfzs = "level_fail_mfzs";
    public const string v_revive_video = "revive_video";
    public const string v_extra_mfzs = "extra_mfzs";
    public const string v_fast_mfzs = "fast_mfzs";

    /// <summary>Positions that are not in the table above but belong to the channel glue.</summary>
    public const string Banner = "banner";
    /// <summary>
    /// ChannelOverlay.BuildNativeStrip compares its key with this text to choose the video icon and
    /// wording.
    /// </summary>
    public const string MiniVideo = "mini_video";
    public const string LoadMsg = "load_msg";

    /// <summary>Every interstitial position, in table order.</summary>
    public static readonly string[] Interstitials =
    {
        p_exit_game, p_extra_win, p_activity_win, p_game_win, p_game_fail, p_game_in, p_level_win, p_level_up, p_activity_fail,
    };

    /// <summary>Every rewarded-video position, in table order.</summary>
    public static readonly string[] Rewarded =
    {
        v_double_mfzs, v_upgrade_dj_mfzs, v_level_up_mfzs, v_buff_mfzs, v_mission_mfzs, v_box_mfzs, v_item_mfzs, v_skin, v_dj_mfzs,
        v_gift_mfzs, v_skin_mfzs, v_level_fail_mfzs, v_revive_video, v_extra_mfzs, v_fast_mfzs,
    };

    /// <summary>
    /// Compares whole strings with case: "game_win" is found at index 3 and gives true, while
    /// "Game_Win" or null gives -1 and so false.
    /// </summary>
    public static bool IsInterstitial(string key) => Array.IndexOf(Interstitials, key) >= 0;

    public static bool IsRewarded(string key) => Array.IndexOf(Rewarded, key) >= 0;
}

/// <summary>The channel's numbering of payment types. The game sells nothing, so nothing reads these.</summary>
public static class PayTypeDef
{
    /// <summary>
    /// Zero and -1 are both real values here, so an int left at its default reads as
    /// PAY_TYPE_NO_FEE, not as unset.
    /// </summary>
    public const int PAY_TYPE_FREE = -1;
    public const int PAY_TYPE_NO_FEE = 0;
    public const int PAY_TYPE_CMCC_SMS = 1;
    public const int PAY_TYPE_CMCC_MM = 2;
    public const int PAY_TYPE_CMCC_GAME = 3;
    public const int PAY_TYPE_UNICOM_SMS = 4;
    public const int PAY_TYPE_UNICOM_WO = 5;
    public const int PAY_TYPE_TELECOM_SMS = 6;
    public const int PAY_TYPE_TELECOM_EGAME = 7;
    public const int PAY_TYPE_ALIPAY = 100;
    public const int PAY_TYPE_WECHAT = 101;
    public const int PAY_TYPE_UNIONPAY = 102;
    public const int PAY_TYPE_QQ_WALLET = 103;
    public const int PAY_TYPE_JD_PAY = 104;
    public const int PAY_TYPE_BAIDU_WALLET = 105;
    public const int PAY_TYPE_HUAWEI = 106;
    public const int PAY_TYPE_XIAOMI = 107;
    public const int PAY_TYPE_OPPO = 108;
    public const int PAY_TYPE_VIVO = 109;
    public const int PAY_TYPE_MEIZU = 110;
    public const int PAY_TYPE_LENOVO = 111;
    public const int PAY_TYPE_360 = 112;
    public const int PAY_TYPE_UC = 113;
    public const int PAY_TYPE_TENCENT = 114;
    public const int PAY_TYPE_BILIBILI = 115;
    public const int PAY_TYPE_GOOGLE = 116;
    /// <summary>
    /// From here the numbers carry on from PAY_TYPE_TELECOM_EGAME (7), not from 116. The taken
    /// ranges are -1 to 11 and 100 to 116, so check both before adding one.
    /// </summary>
    public const int PAY_TYPE_SAMSUNG = 8;
    public const int PAY_TYPE_COOLPAD = 9;
    public const int PAY_TYPE_GIONEE = 10;
    public const int PAY_TYPE_NUBIA = 11;
}
