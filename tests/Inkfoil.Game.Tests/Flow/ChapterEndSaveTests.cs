/*
 * Checks the save at a chapter's end from two sides, booting through LevelRunTests. One test
 * collects each write while the last section is cleared; the other boots from a record whose
 * section number is already past the last.
 */
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Flow;

/// <summary>A chapter's end reaches the disk as a won chapter, whenever the game is stopped.</summary>
public sealed class ChapterEndSaveTests : IDisposable
{
    private readonly RunContent _content = new();

    public void Dispose() => _content.Dispose();

    private static GameManager Gm => GameManager.Instance;

    [Fact]
    public void Clearing_the_last_section_writes_the_won_chapter_in_one_save_never_the_finished_section_alone()
    {
        using var h = LevelRunTests.BootWithSave(new { CurrentLevel = 0, CurrentSection = 2, TotalLevel = 3, CurrentHealth = 30, LaunchCount = 1 });
        int sections = Gm.CurrentLevel!.Sections.Length;
        var writes = new List<SaveData>();
        // Subscribed after the boot, so only writes made during the fight are collected.
        SaveMgr.Written += text => writes.Add(SaveJson.Read(text, out _));
        GameStateMgr.Instance.SetState(GameStateMgr.GameState);
        h.RunFrames(3);

        // At most 40 rounds of half a second, so a chapter that never ends fails below instead of
        // hanging.
        for (int i = 0; i < 40 && !Gm.LevelWon; i++)
        {
            LevelRunTests.KillAllSpawned(h);
            h.RunSeconds(0.5f);
        }

        Assert.True(Gm.LevelWon);
        Assert.NotEmpty(writes);
        // Any of these writes could be the last thing on disk when the process is killed.
        Assert.DoesNotContain(writes, w => w.CurrentLevel == 0 && w.CurrentSection >= sections);
        var won = writes.Last();
        Assert.Equal((1, 0, 4), (won.CurrentLevel, won.CurrentSection, won.TotalLevel));
    }

    [Fact]
    public void A_record_stopped_at_the_chapters_end_resumes_at_the_next_chapter()
    {
        // Sections count from 0, so a CurrentSection equal to the length names no section.
        int sections = RunContent.Chapters[0].Length;
        using var h = LevelRunTests.BootWithSave(new { CurrentLevel = 0, CurrentSection = sections, TotalLevel = 4, CurrentHealth = 12, LaunchCount = 3 });

        Assert.Same(DbMgr.Instance.LevelDb.Get(1), Gm.CurrentLevel);
        Assert.Equal(0, Gm.CurrentSection);
        var onDisk = SaveJson.Read(File.ReadAllText(h.SavePath), out _);
        Assert.Equal((1, 0), (onDisk.CurrentLevel, onDisk.CurrentSection));
        Assert.Equal(Gm.PlayerMaxHealth, onDisk.CurrentHealth);
        // The stored total already includes the finished chapter, so moving on must leave it at 4.
        Assert.Equal(4, onDisk.TotalLevel);
    }
}
