/*
 * Runs the desktop Program.Main headless for five frames on a temporary copy of the shipped
 * content and checks the exit code and what reaches standard error. The constructor makes the copy
 * and captures Console.Error; a test then swaps one name through Change, loads the folder into the
 * static GameContent.Current, and calls Main, which works on that content. Console.Error,
 * GameContent.Current, the data folder and PlayerPrefs are process-wide, so Dispose has to restore
 * them.
 */
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Data;

/// <summary>Every name a table holds is resolved at start-up: a wrong one stops the game with one line naming the file and entry.</summary>
public sealed class ContentNameTests : IDisposable
{
    private readonly string _content = Path.Combine(Path.GetTempPath(), "inkfoil-names-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Only the path is made here. The folder appears during a run, which is why Dispose checks
    /// that it exists before deleting it.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "inkfoil-names-data-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _err = new();
    private readonly TextWriter _oldErr = Console.Error;

    public ContentNameTests()
    {
        Directory.CreateDirectory(_content);
        GameHarness.CopyContent(_content);
        Console.SetError(_err);
    }

    public void Dispose()
    {
        // Shared state is put back before the folders are deleted, so nothing that follows keeps
        // pointing at a folder that is gone.
        Console.SetError(_oldErr);
        GameContent.Current = null!;
        DataFolder.Override(null);
        PlayerPrefs.Reload();
        Directory.Delete(_content, true);
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, true);
    }

    /// <summary>
    /// Replaces only the first occurrence, which is why the expected entries name the first place a
    /// template is used. The assert stops the test when the text is absent; without it an unchanged
    /// file would be tested.
    /// </summary>
    private void Change(string file, string from, string to)
    {
        var path = Path.Combine(_content, file);
        var text = File.ReadAllText(path);
        int at = text.IndexOf(from, StringComparison.Ordinal);
        Assert.True(at >= 0, $"{file} holds no {from}");
        File.WriteAllText(path, text[..at] + to + text[(at + from.Length)..]);
    }

    /// <summary>
    /// The rows cover separate kinds of failure: a name that is not registered, a registered
    /// template of the wrong kind (a weapon as an enemy, an enemy as a stage), and a stage template
    /// that belongs to another stage type. Positions count from 0.
    /// </summary>
    [Theory]
    [InlineData("levels.json", "\"Enemy_Light\"", "\"Enemy_Nobody\"", "levels.json, chapter 0 (训练场) section 0 enemy 0: template 'Enemy_Nobody' is not registered")]
    [InlineData("levels.json", "\"Enemy_Light\"", "\"Weapon_Katana\"", "levels.json, chapter 0 (训练场) section 0 enemy 0: template 'Weapon_Katana' is not an enemy")]
    [InlineData("levels.json", "\"Sky_Forest\"", "\"Sky_Nowhere\"", "levels.json, chapter 0 (训练场): sky 'Sky_Nowhere' does not exist")]
    [InlineData("stages.json", "\"Stage_Dungeon_Cell\"", "\"Stage_Nowhere\"", "stages.json, entry 2 (Dungeon_Cell): template 'Stage_Nowhere' is not registered")]
    [InlineData("stages.json", "\"Stage_Dungeon_Cell\"", "\"Enemy_Light\"", "stages.json, entry 2 (Dungeon_Cell): template 'Enemy_Light' has no StageData")]
    [InlineData("stages.json", "\"Stage_Dungeon_Cell\"", "\"Stage_Dungeon_Hall\"", "stages.json, entry 2 (Dungeon_Cell): template 'Stage_Dungeon_Hall' is a Dungeon_Hall")]
    [InlineData("weapons.json", "\"Weapon_Gladius\"", "\"Weapon_Rusty\"", "weapons.json, entry 2 (Gladius): template 'Weapon_Rusty' is not registered")]
    [InlineData("hats.json", "\"Hat_Crown\"", "\"Hat_Sombrero\"", "hats.json, entry 2 (Crown): template 'Hat_Sombrero' is not registered")]
    public void A_name_that_does_not_resolve_stops_start_up_with_one_line_and_exit_1(string file, string from, string to, string expected)
    {
        Change(file, from, to);
        // This load succeeds even with the wrong name in the file; the name is looked up only
        // inside Main, which turns the failure into an exit code and a message.
        GameContent.Current = GameContent.Load(_content);

        int code = Inkfoil.Desktop.Program.Main(new[] { "--headless", "--frames", "5", "--data-dir", _dataDir });

        Assert.Equal(1, code);
        // Exactly one non-empty line may be written. Comparing only its start leaves room for
        // further text, or a carriage return, at the end.
        var line = Assert.Single(_err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("inkfoil: " + expected, line, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_tables_resolve_every_name()
    {
        GameContent.Current = GameContent.Load(_content);

        // The same run on an unchanged copy must end with 0 and silence, which ties the failures
        // above to the swapped name.
        int code = Inkfoil.Desktop.Program.Main(new[] { "--headless", "--frames", "5", "--data-dir", _dataDir });

        Assert.Equal(0, code);
        Assert.Equal("", _err.ToString());
    }
}
