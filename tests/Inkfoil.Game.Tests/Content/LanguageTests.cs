/*
 * Checks the English string table, the translation of single texts and the language choice, then
 * plays the real game in English looking for Chinese left on screen. LanguageTests covers the
 * table's rules and the saved setting. EnglishPlayTests samples labels during an automatic run and
 * also measures whether the English fits, while EnglishPanelsTests opens the panels one by one
 * from the menu. In both, a label's text stays Chinese and displayText is what the player sees, so
 * the two are compared. The language is static state, set through a harness argument, a saved
 * setting or Language.Set.
 */
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Content;

/// <summary>The English table: complete for what the game shows, well formed, and applied where text is drawn.</summary>
public class LanguageTests
{
    private static StringTable Table(params (string zh, string en)[] rows) =>
        new(rows.Select(r => new KeyValuePair<string, string>(r.zh, r.en)).ToArray());

    [Fact]
    public void EveryChineseTextTheGameShows_HasAnEnglishEntry()
    {
        // Takes the table and the content folder and returns the Chinese texts without an entry;
        // each is listed in the failure message with its line breaks escaped, so it stays on one
        // line.
        var missing = Language.FindUntranslated(GameContent.Current.English, GameContent.DefaultFolder);
        Assert.True(missing.Count == 0,
            $"{ContentFiles.English} has no English for:\n" + string.Join("\n", missing.Select(m => "  \"" + m.Replace("\n", "\\n", StringComparison.Ordinal) + "\"")));
    }

    [Fact]
    public void TheCheck_FindsLiteralsInTheGameCode_AndReportsOnesWithNoEntry()
    {
        var literals = Language.ChineseLiterals(typeof(LineDraw).Assembly).ToArray();
        Assert.Contains("攻击敌人武器使其招架", literals);
        // A table that lacks one text the code holds reports exactly that text among the missing.
        var all = GameContent.Current.English.Entries.Where(e => e.Key != "攻击敌人武器使其招架").ToArray();
        // Taking out one entry that is known to be in the code shows that the check above can fail
        // at all.
        var missing = Language.FindUntranslated(new StringTable(all), GameContent.DefaultFolder);
        Assert.Contains("攻击敌人武器使其招架", missing);
    }

    /// <summary>
    /// Each row pairs a broken table with a part of the message it must give. Blanks alone count as
    /// an empty translation, a hole such as {0} may not be lost in the English, and the last row is
    /// JSON cut off halfway.
    /// </summary>
    [Theory]
    [InlineData("{\"关闭\": \"Close\", \"关闭\": \"Shut\"}", "appears twice")]
    [InlineData("{\"关闭\": \"  \"}", "empty translation")]
    [InlineData("{\"Close\": \"Close\"}", "no Chinese")]
    [InlineData("{\"章节 {0}\": \"Chapter\"}", "holes {0} in the key but none")]
    [InlineData("{\"关闭\": 3}", "must be a text")]
    [InlineData("[\"关闭\"]", "one object")]
    [InlineData("{\"关闭\": ", "not valid JSON")]
    public void ABadTable_IsRefused_NamingTheFileAndEntry(string json, string problem)
    {
        var e = Assert.Throws<ContentException>(() => StringTable.Read(ContentFiles.English, json));
        Assert.Equal(ContentFiles.English, e.File);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// "第3章 · 地牢" fits the pattern "第{0}章 · {1}" with 3 and 地牢 in the holes, and 地牢 is then looked
    /// up itself, giving "Chapter 3 · Dungeon". A text of several lines is translated line by line,
    /// and one without Chinese comes back as it is.
    /// </summary>
    [Theory]
    [InlineData("关闭", "Close")]
    [InlineData("章节 12", "Chapter 12")]
    [InlineData("第3章 · 地牢", "Chapter 3 · Dungeon")]
    [InlineData("第3章", "Chapter 3")]
    [InlineData("最佳成绩: 章节 2, 关卡 5", "Best: chapter 2, stage 5")]
    [InlineData("关闭\n章节 4", "Close\nChapter 4")]
    [InlineData("+250", "+250")]
    [InlineData("FoilMaster", "FoilMaster")]
    public void Translate_CoversExactTexts_BuiltTexts_AndNamesInsideThem(string zh, string en)
    {
        var t = Table(("关闭", "Close"), ("地牢", "Dungeon"), ("章节 {0}", "Chapter {0}"), ("第{0}章", "Chapter {0}"),
            ("第{0}章 · {1}", "Chapter {0} · {1}"), ("最佳成绩: 章节 {0}, 关卡 {1}", "Best: chapter {0}, stage {1}"));
        Assert.Equal(en, t.Translate(zh));
        // Texts without Chinese, such as +250, must not be reported as missing either.
        Assert.Empty(t.Missing);
    }

    [Fact]
    public void Translate_PlacesHolesInTheTranslationsOrder()
    {
        // Holes are filled by number and not by position: {0} takes Ana and {1} takes sword, and
        // the English puts {1} first.
        var t = Table(("{0}的{1}", "{1} of {0}"));
        Assert.Equal("sword of Ana", t.Translate("Ana的sword"));
    }

    [Fact]
    public void AMissingText_IsShownInChinese_AndReportedOnce()
    {
        // The chapter pattern is there but the name 秘境 is not, so "第2章 · 秘境" matches in form and
        // still lacks its English.
        var t = Table(("关闭", "Close"), ("第{0}章 · {1}", "Chapter {0} · {1}"));
        var reported = new List<string>();
        t.MissingFound += reported.Add;
        Assert.Equal("没有这条", t.Translate("没有这条"));
        Assert.Equal("没有这条", t.Translate("没有这条"));
        // A pattern whose name hole holds an unknown Chinese name does not count as translated.
        Assert.Equal("第2章 · 秘境", t.Translate("第2章 · 秘境"));
        // The first text was asked for twice and reported once. For the pattern, the whole text is
        // reported and not just the unknown name.
        Assert.Equal(new[] { "没有这条", "第2章 · 秘境" }, reported);
        Assert.Equal(2, t.Missing.Count);
    }

    [Fact]
    public void LangOption_ShowsEnglish_WhileTheGameKeepsItsChineseText()
    {
        using var h = new GameHarness(extraArgs: new[] { "--lang", "en" });
        var go = new GameObject("Label");
        var text = go.AddComponent<Text>();
        text.text = "章节 3";
        Assert.Equal("章节 3", text.text);
        Assert.Equal("Chapter 3", text.displayText);
        // The label is not assigned again: displayText must follow the current language by itself.
        Language.Set(GameLanguage.Chinese, remember: false);
        Assert.Equal("章节 3", text.displayText);
    }

    [Fact]
    public void TheChosenLanguage_IsRemembered_AndAnUnknownCodeFallsBackToChinese()
    {
        string settings;
        using (var h = new GameHarness())
        {
            Assert.Equal(GameLanguage.Chinese, Language.Current);
            Language.Set(GameLanguage.English, remember: true);
            // Writes the settings to disk, so that the file can be read while the first harness
            // and its data folder are still there.
            PlayerPrefs.Save();
            settings = File.ReadAllText(Path.Combine(h.DataDir, PlayerPrefs.FileName));
        }
        // The saved file is put into the new harness's data folder by prepare, so the language can
        // only come from the setting, as no --lang is given.
        using (var again = new GameHarness(prepare: d => File.WriteAllText(Path.Combine(d, PlayerPrefs.FileName), settings)))
            Assert.Equal(GameLanguage.English, Language.Current);
        using var bad = new GameHarness(prepare: d => File.WriteAllText(Path.Combine(d, PlayerPrefs.FileName), "{\"Language\": \"xx\"}"));
        Assert.Equal(GameLanguage.Chinese, Language.Current);
    }
}

/// <summary>
/// Runs an action on a layout and returns the same layout, so that one can be created and updated
/// within a single expression.
/// </summary>
internal static class LayoutExtensions
{
    public static TextLayout Also(this TextLayout l, Action<TextLayout> a) { a(l); return l; }
}

/// <summary>The real game played in English: every text it puts up, built ones included, has its English.</summary>
public class EnglishPlayTests
{
    [Fact]
    public void APlayedRunInEnglish_ShowsNoChineseText()
    {
        // The fixed seed and the autoplayer make the run play itself; --lang sets English without
        // a saved setting.
        using var h = new GameHarness(seed: 5, extraArgs: new[] { "--lang", "en", "--autoplay" });
        h.Game.Start();
        // Keyed by the source text, so each text is judged once, at the first label found showing
        // it.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var chinese = new SortedSet<string>(StringComparer.Ordinal);
        var spilling = new SortedSet<string>(StringComparer.Ordinal);
        void Look()
        {
            foreach (var t in EngineObject.FindObjectsOfType<Text>())
            {
                // Adding to seen comes last on purpose: a text on a disabled or untranslated label
                // is not marked, and is still checked when it turns up on a live one.
                if (!t.enabled || !t.translate || !seen.Add(t.text)) continue;
                // English may run longer than the Chinese the box was made for; it must still fit (shrunk if need be).
                var r = t.rectTransform.rect;
                if (t.text.Length > 0 && t.displayText != t.text && r.width > 1f)
                {
                    // Lays the Chinese out with the label's own font, wrapping and width, as the
                    // measure of how much room the text took before translation.
                    var zh = new TextLayout().Also(l => l.Update(t.text, t.fontSize, t.fontStyle == FontStyle.Bold, r.width,
                        t.horizontalOverflow == HorizontalWrapMode.Wrap, t.supportRichText, t.lineSpacing, t.color, TextMetrics.Current));
                    var en = t.GetLayout();
                    // The limit is the larger of the box and the Chinese layout, plus 1. In a box
                    // 100 wide whose Chinese takes 120, the English may take 121, so a spill that
                    // the Chinese already had is not counted.
                    bool wide = en.Width > MathF.Max(r.width, zh.Width) + 1f;
                    bool tall = r.height > 1f && en.Height > MathF.Max(r.height, zh.Height) + 1f;
                    if (wide || tall) spilling.Add($"{t.displayText} ({en.Width:0}x{en.Height:0} in {r.width:0}x{r.height:0})");
                }
                if (GameContent.Current.NameDb.Data.Contains(t.text)) continue; // opponents' names stay as they are
                // Kept in Chinese on purpose (the language choice names itself).
                if (GameContent.Current.English.HasKey(t.text) && GameContent.Current.English.Translate(t.text) == t.text) continue;
                // Judged by what is displayed but listed by its source text, which is the key to
                // add to the table.
                if (StringTable.HasChinese(t.displayText)) chinese.Add(t.text.Replace("\n", "\\n", StringComparison.Ordinal));
            }
        }
        bool sawSettings = false, sawEnd = false;
        // Stops as soon as both the settings and an end panel have been seen; 4000 frames is the
        // limit for a run that never gets there.
        for (int frame = 0; frame < 4000 && !(sawEnd && sawSettings); frame++)
        {
            h.RunFrame();
            if (frame % 20 == 0) Look();
            // Open the settings panel once from the menu, look, and close it.
            if (!sawSettings && GameHarness.InGameScene && GameStateMgr.Instance.CurrentState == GameStateMgr.MenuState && !GameStateMgr.Instance.InTransition)
            {
                // Opened and closed by hand, with a frame between opening and looking so that the
                // panel can put its texts up.
                UIPanelSettings.Open();
                h.RunFrame();
                Look();
                UIPanelSettings.Close();
                sawSettings = true;
            }
            // Past the first fights and the reward stage, fall, to see the lose panel too.
            if (frame == 2400 && !sawEnd && EngineObject.FindObjectOfType<PlayerController>() is { } p && GameManager.Instance.LevelStarted)
                p.TakeDamage(1_000_000);
            if (UIPanelWin.IsOpen || UIPanelLose.IsOpen)
            {
                h.RunFrames(10);
                Look();
                sawEnd = true;
            }
        }
        Assert.True(sawSettings, "never reached the menu");
        // An empty list of findings proves nothing if few labels were looked at, so a minimum of
        // distinct texts is required.
        Assert.True(seen.Count > 20, $"only {seen.Count} texts were seen");
        Assert.True(chinese.Count == 0, "shown in Chinese with --lang en:\n  " + string.Join("\n  ", chinese));
        Assert.True(spilling.Count == 0, "English wider than its box:\n  " + string.Join("\n  ", spilling));
        Assert.True(sawEnd, "the run never reached the win or lose panel");
    }
}

/// <summary>Every panel the game has, opened in English from the menu: none shows Chinese.</summary>
public class EnglishPanelsTests
{
    [Fact]
    public void EveryPanel_OpenedInEnglish_ShowsNoChineseText()
    {
        using var h = GameHarness.BootToMenu();
        // Set after booting, so the panels must pick up a change of language made while the game
        // runs; it is not written to the settings.
        Language.Set(GameLanguage.English, remember: false);
        var table = GameContent.Current.English;
        var chinese = new SortedSet<string>(StringComparer.Ordinal);
        var names = GameContent.Current.NameDb.Data.ToHashSet(StringComparer.Ordinal);
        var panels = UIController.Instance._UIPanels;
        // Guards the loop below, which would pass without checking anything if there were no
        // panels.
        Assert.True(panels.Length > 5, $"only {panels.Length} panels");
        foreach (var panel in panels)
        {
            panel.OpenPanel();
            h.RunFrames(3);
            // Only the panel's own subtree is searched, so a label of the menu behind it is not
            // blamed on the panel.
            var root = ((Component)panel).transform;
            foreach (var t in root.GetComponentsInChildren<Text>())
            {
                // A panel can hold parts that are switched off; a label there is not on screen and
                // does not count.
                if (!t.gameObject.activeInHierarchy || !t.enabled || !t.translate || t.text.Length == 0) continue;
                if (table.HasKey(t.text) && table.Translate(t.text) == t.text) continue; // kept in Chinese on purpose
                if (names.Contains(t.text)) continue; // an opponent's name is a name, in any language
                if (StringTable.HasChinese(t.displayText)) chinese.Add($"{panel.GetType().Name}: {t.text.Replace("\n", "\\n", StringComparison.Ordinal)}");
            }
            panel.ClosePanel();
            h.RunFrame();
        }
        Assert.True(chinese.Count == 0, "shown in Chinese with English chosen:\n  " + string.Join("\n  ", chinese));
    }
}
