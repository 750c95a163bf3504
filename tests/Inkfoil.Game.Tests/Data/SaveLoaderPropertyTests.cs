/*
 * Builds random valid save records, damages each one in a chosen way and checks what the save
 * loader makes of it. ValidRecord makes the record, SaveJson writes it, and Damaged returns the
 * spoiled bytes with the name of the field the harm is confined to. That name decides how strict
 * the test is: null allows a change anywhere, an empty string allows none, and a real name exempts
 * just that field. One random generator feeds both steps, so the order of draws decides what each
 * case contains.
 */
using System.Text;
using System.Text.Json;
using Inkfoil.Engine;

namespace Inkfoil.Game.Tests.Data;

/// <summary>
/// Seeded damaged records thrown at the save loader: it never throws, never loses a field the damage
/// did not touch, and keeps the player's bytes beside the repaired file.
/// </summary>
public sealed class SaveLoaderPropertyTests
{
    private const int Cases = 400;

    private enum Damage { Truncate, FlipByte, WrongType, HugeNumber, NegativeNumber, BadUtf8InName, LoneSurrogateInName, DuplicateKeyBefore, DuplicateKeyAfter }

    /// <summary>
    /// These fields hold plain whole numbers in the JSON, so one set of junk values is wrong for
    /// each of them. Enumerations, flags, lists and UnlockProgress are left out.
    /// </summary>
    private static readonly string[] IntFields =
    {
        "LaunchCount", "CurrentLevel", "CurrentSection", "BestChapter", "BestSection", "TotalLevel", "Attempts",
        "CurrentArmor", "ColorsSwitched", "WeaponOffers", "DuelOffers", "DuelWins", "HealthUpgrade", "DamageUpgrade", "MoneyUpgrade", "Currency",
    };

    /// <summary>
    /// Covers plain ASCII, Chinese characters, a space, a character that needs a surrogate pair in
    /// UTF-16, and an empty name.
    /// </summary>
    private static readonly string[] Names = { "PLAYER", "剑客", "Ana Lu", "😀 fox", "" };

    /// <summary>
    /// Upper bounds of Next are exclusive, so weapons run from 1 to 15. UnlockProgress is 0, 0.5 or
    /// 1, which a float holds exactly, so its text can be compared after a round trip. Adding or
    /// moving a draw changes the cases that follow it.
    /// </summary>
    private static SaveData ValidRecord(System.Random r) => new()
    {
        LaunchCount = r.Next(1, 500), CurrentLevel = r.Next(0, 21), CurrentSection = r.Next(0, 4),
        BestChapter = r.Next(0, 21), BestSection = r.Next(0, 4), TotalLevel = r.Next(1, 90), Attempts = r.Next(0, 40),
        CurrentHealth = r.Next(-5, 200), CurrentArmor = r.Next(0, 100),
        CurrentPowerUps = Enumerable.Range(0, r.Next(0, 8)).Select(_ => (PowerUpTypes)r.Next(0, 10)).ToList(),
        UnlockedWeapons = Enumerable.Range(0, r.Next(1, 6)).Select(_ => (WeaponType)r.Next(1, 16)).ToList(),
        PlayerMissionData = Enumerable.Range(0, r.Next(0, 4))
            .Select(_ => new PlayerMissionData { Id = r.Next(0, 18), Progress = r.Next(0, 30), Claimed = r.Next(2) == 0, Reward = r.Next(0, 500) }).ToList(),
        CurrentWeapon = (WeaponType)r.Next(1, 16), UnlockedHats = new() { HatTypes.None, (HatTypes)r.Next(0, 8) },
        CurrentHat = (HatTypes)r.Next(0, 8), CurrentColor = r.Next(0, 4), ColorsSwitched = r.Next(0, 9), WeaponOffers = r.Next(0, 9),
        Name = Names[r.Next(Names.Length)], DuelOffers = r.Next(0, 9), DuelWins = r.Next(0, 9), Tickets = r.Next(0, 4),
        HealthUpgrade = r.Next(0, 30), DamageUpgrade = r.Next(0, 30), MoneyUpgrade = r.Next(0, 30), Currency = r.Next(0, 100_000),
        UnlockProgress = r.Next(0, 3) * 0.5f, Vibrate = r.Next(2) == 0, Sound = r.Next(2) == 0,
    };

    /// <summary>
    /// Maps each key to its raw JSON text, so numbers, lists and strings compare as written.
    /// ToDictionary throws on a repeated key, so pass it only text from SaveJson.Write, not damaged
    /// input.
    /// </summary>
    private static Dictionary<string, string> Fields(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetRawText());
    }

    /// <summary>
    /// Rebuilds the object in its old key order and splices the value in unquoted and unchecked, so
    /// the caller supplies finished JSON text, quotes included.
    /// </summary>
    private static string Replace(string json, string field, string value)
    {
        using var doc = JsonDocument.Parse(json);
        return "{" + string.Join(",", doc.RootElement.EnumerateObject()
            .Select(p => $"\"{p.Name}\":{(p.Name == field ? value : p.Value.GetRawText())}")) + "}";
    }

    /// <summary>The damaged bytes and the field the damage is confined to (null when it may reach anywhere).</summary>
    private static (byte[] Bytes, string? Field) Damaged(string json, Damage kind, System.Random r)
    {
        var utf8 = Encoding.UTF8.GetBytes(json);
        // Drawn for each kind, even those that spoil the name or the whole file and ignore it.
        string field = IntFields[r.Next(IntFields.Length)];
        switch (kind)
        {
            case Damage.Truncate:
                // The upper bound is exclusive, so at least one byte is cut, and the result can be
                // an empty file.
                return (utf8[..r.Next(0, utf8.Length)], null);
            case Damage.FlipByte:
            {
                var b = (byte[])utf8.Clone();
                b[r.Next(b.Length)] ^= (byte)(1 << r.Next(8));
                return (b, null);
            }
            case Damage.WrongType:
            {
                string[] junk = { "\"12\"", "true", "null", "[1]", "{}", "3.25" };
                return (Encoding.UTF8.GetBytes(Replace(json, field, junk[r.Next(junk.Length)])), field);
            }
            case Damage.HugeNumber:
            {
                // The last two lie just outside the int range, one above the maximum and one below
                // the minimum.
                string[] huge = { "99999999999", "1e300", "2147483648", "-2147483649" };
                return (Encoding.UTF8.GetBytes(Replace(json, field, huge[r.Next(huge.Length)])), field);
            }
            case Damage.NegativeNumber:
                return (Encoding.UTF8.GetBytes(Replace(json, field, (-r.Next(1, 100000)).ToString(System.Globalization.CultureInfo.InvariantCulture))), field);
            case Damage.BadUtf8InName:
            {
                // Bytes that are not UTF-8 cannot pass through a string, so a marker is written
                // first and swapped out in the byte array. The index found is that of the opening
                // quote; one further is the first @, and two past that is the closing quote, which
                // stays.
                var name = Encoding.UTF8.GetBytes(Replace(json, "Name", "\"@@\""));
                int at = IndexOf(name, Encoding.UTF8.GetBytes("\"@@\"")) + 1;
                // In order: bytes that never occur in UTF-8, a lead byte without its continuation,
                // an encoded surrogate, and a continuation byte on its own.
                byte[][] bad = { new byte[] { 0xFF, 0xFE }, new byte[] { 0xC3 }, new byte[] { 0xED, 0xA0, 0x80 }, new byte[] { 0x80 } };
                var insert = bad[r.Next(bad.Length)];
                return (name[..at].Concat(insert).Concat(name[(at + 2)..]).ToArray(), "Name");
            }
            case Damage.LoneSurrogateInName:
                // The surrogate is a JSON escape in ASCII, so the bytes are valid UTF-8 and the
                // harm shows only when the string is decoded.
                return (Encoding.UTF8.GetBytes(Replace(json, "Name", r.Next(2) == 0 ? "\"\\ud800\"" : "\"ab\\udfffc\"")), "Name");
            case Damage.DuplicateKeyBefore:
                // The last occurrence wins, so a stray earlier copy changes nothing.
                return (Encoding.UTF8.GetBytes("{\"" + field + "\":\"junk\"," + json[1..]), "");
            case Damage.DuplicateKeyAfter:
                return (Encoding.UTF8.GetBytes(json[..^1] + ",\"" + field + "\":\"junk\"}"), field);
        }
        throw new InvalidOperationException(kind.ToString());
    }

    private static int IndexOf(byte[] haystack, byte[] needle)
    {
        for (int i = 0; i + needle.Length <= haystack.Length; i++)
            if (haystack.AsSpan(i, needle.Length).SequenceEqual(needle)) return i;
        return -1;
    }

    [Fact]
    public void Damaged_records_never_throw_never_lose_an_untouched_field_and_keep_their_bytes()
    {
        var rng = new System.Random(17);
        var kinds = Enum.GetValues<Damage>();
        for (int i = 0; i < Cases; i++)
        {
            using var data = new TempData();
            var original = ValidRecord(rng);
            var json = SaveJson.Write(original);
            // The kinds take turns, so 400 cases give each of the nine at least 44 tries.
            var kind = kinds[i % kinds.Length];
            var (bytes, field) = Damaged(json, kind, rng);
            File.WriteAllBytes(data.SavePath, bytes);
            // Set by the log message that says the whole file was refused, which tells a refusal
            // from a repair of single fields.
            bool failed = false;
            void OnLog(string m, string _, LogType t) { if (m.StartsWith("Failed to read JSON", StringComparison.Ordinal)) failed = true; }
            Debug.logMessageReceived += OnLog;
            string where = $"case {i} ({kind} on {field ?? "anything"})";
            try
            {
                var thrown = Record.Exception(SaveMgr.Load);
                Assert.True(thrown == null, $"{where}: the loader threw {thrown}");
            }
            finally
            {
                Debug.logMessageReceived -= OnLog;
            }

            Assert.NotNull(SaveMgr.SaveData);
            var loaded = Fields(SaveJson.Write(SaveMgr.SaveData));
            var corrupt = data.SavePath + SaveMgr.CorruptSuffix;
            if (field != null)
            {
                Assert.False(failed, $"{where}: the whole record was refused for damage to one field");
                var before = Fields(json);
                foreach (var (key, value) in before)
                    if (key != field) Assert.True(value == loaded[key], $"{where}: {key} was {value}, loaded {loaded[key]}");
            }
            // Whatever the loader refused or repaired, the player's bytes are kept exactly.
            bool differs = loaded.Count != Fields(json).Count || Fields(json).Any(kv => loaded[kv.Key] != kv.Value);
            // When the damage may be anywhere, a copy is demanded only if the file was refused. A
            // flipped bit can turn the digit 5 into 4, which is still a good record that the
            // loader cannot tell from the player's own.
            if (failed || (field is { Length: > 0 } && differs))
            {
                Assert.True(File.Exists(corrupt), $"{where}: the damaged file was not set aside");
                Assert.Equal(bytes, File.ReadAllBytes(corrupt));
            }
            // The repaired record is written and reads back whole.
            Assert.True(File.Exists(data.SavePath) || SaveMgr.WritesBlocked, where);
            SaveMgr.Save();
            // An empty list means that no field had to fall back to its default, so the file just
            // written is complete and well typed.
            SaveJson.Read(File.ReadAllText(data.SavePath), out var defaulted);
            Assert.True(defaulted.Count == 0, $"{where}: the written record lacks {string.Join(", ", defaulted)}");
        }
    }
}
