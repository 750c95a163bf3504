/*
 * Starts a game harness and waits for the menu, then offers helpers that read the channel's
 * statistics, sponsor screen and tip. `Boot` comes first, and its caller owns the returned harness
 * and must dispose of it. `Local` and the tip are looked up through `VessikManager` at the time of
 * the call.
 */
using System.Text.Json;
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Channel;

/// <summary>Boots the game to its menu with channel options, and reads what the channel recorded.</summary>
internal static class ChannelFixture
{
    public static GameHarness Boot(params string[] args)
    {
        var h = new GameHarness(extraArgs: args);
        h.Game.Start();
        // Waiting for the transition to end as well means that a test never changes state while
        // the menu is still coming in.
        h.RunUntil(() => GameHarness.InGameScene && GameStateMgr.Instance.CurrentState == GameStateMgr.MenuState
                         && !GameStateMgr.Instance.InTransition, 240, "the menu state");
        return h;
    }

    public static LocalChannel Local => VessikManager.Local ?? throw new InvalidOperationException("not on the local channel");

    /// <summary>The statistics lines, parsed.</summary>
    public static List<JsonElement> Statistics(GameHarness h) =>
        h.StatisticsLines().Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    /// <summary>(event, attribute key, attribute value) of the custom events, in order.</summary>
    public static List<(string Event, string Key, string Value)> Custom(GameHarness h)
    {
        // An event with two attributes gives two entries and one with an empty `attrs` object
        // gives a single entry with empty strings. Events without `attrs` are left out.
        var list = new List<(string, string, string)>();
        foreach (var e in Statistics(h))
        {
            if (!e.TryGetProperty("attrs", out var attrs)) continue;
            string id = e.GetProperty("event").GetString()!;
            bool any = false;
            foreach (var p in attrs.EnumerateObject())
            {
                list.Add((id, p.Name, p.Value.GetString()!));
                any = true;
            }
            if (!any) list.Add((id, "", ""));
        }
        return list;
    }

    /// <summary>Runs frames until the sponsor screen has closed by itself.</summary>
    public static void WatchToTheEnd(GameHarness h)
    {
        // Waits for the screen to appear first; otherwise the next wait would succeed at once,
        // before the video had begun.
        h.RunUntil(() => Local.Sponsor!.IsShowing, 5, "the sponsor screen");
        // The limit is the video and collect time in frames at 60 per second plus 30 spare: 10
        // seconds in total would allow 630.
        h.RunUntil(() => !Local.Sponsor!.IsShowing, (int)((ChannelSettings.VideoSeconds + SponsorScreen.CollectSeconds) * 60) + 30, "the end of the video");
    }

    /// <summary>
    /// False when there is no manager or tip, when the tip is hidden through any parent, or when
    /// its text differs at all.
    /// </summary>
    public static bool TipShows(string text)
    {
        var tip = VessikManager.instance?.Tip;
        return tip != null && tip.gameObject.activeInHierarchy && tip.text == text;
    }
}
