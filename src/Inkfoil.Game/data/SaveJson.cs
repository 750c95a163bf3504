using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Inkfoil.Engine;

namespace Inkfoil.Game;

/// <summary>
/// The save file's JSON form: compact, keys in field order, enumerations as numbers.
/// Reading decides field by field, so a file with a wrong or missing field still loads
/// with the rest of its values; only text that is not a JSON object is rejected.
/// </summary>
public static class SaveJson
{
    private static readonly JsonWriterOptions s_writerOptions = new()
    {
        Indented = false,
        // Player names may be Chinese; keep them readable in the file.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Write(SaveData d)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var w = new Utf8JsonWriter(buffer, s_writerOptions))
        {
            w.WriteStartObject();
            w.WriteNumber(nameof(SaveData.LaunchCount), d.LaunchCount);
            w.WriteNumber(nameof(SaveData.CurrentLevel), d.CurrentLevel);
            w.WriteNumber(nameof(SaveData.CurrentSection), d.CurrentSection);
            w.WriteNumber(nameof(SaveData.BestChapter), d.BestChapter);
            w.WriteNumber(nameof(SaveData.BestSection), d.BestSection);
            w.WriteNumber(nameof(SaveData.TotalLevel), d.TotalLevel);
            w.WriteNumber(nameof(SaveData.Attempts), d.Attempts);
            w.WriteNumber(nameof(SaveData.CurrentHealth), d.CurrentHealth);
            w.WriteNumber(nameof(SaveData.CurrentArmor), d.CurrentArmor);
            WriteEnumList(w, nameof(SaveData.CurrentPowerUps), d.CurrentPowerUps);
            WriteEnumList(w, nameof(SaveData.UnlockedWeapons), d.UnlockedWeapons);
            w.WriteStartArray(nameof(SaveData.PlayerMissionData));
            foreach (var m in d.PlayerMissionData ?? new List<PlayerMissionData>())
            {
                if (m is null) continue;
                w.WriteStartObject();
                w.WriteNumber(nameof(PlayerMissionData.Id), m.Id);
                w.WriteNumber(nameof(PlayerMissionData.Progress), m.Progress);
                w.WriteBoolean(nameof(PlayerMissionData.Claimed), m.Claimed);
                w.WriteNumber(nameof(PlayerMissionData.Reward), m.Reward);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteNumber(nameof(SaveData.CurrentWeapon), (int)d.CurrentWeapon);
            WriteEnumList(w, nameof(SaveData.UnlockedHats), d.UnlockedHats);
            w.WriteNumber(nameof(SaveData.CurrentHat), (int)d.CurrentHat);
            w.WriteNumber(nameof(SaveData.CurrentColor), d.CurrentColor);
            w.WriteNumber(nameof(SaveData.ColorsSwitched), d.ColorsSwitched);
            w.WriteNumber(nameof(SaveData.WeaponOffers), d.WeaponOffers);
            w.WriteNumber(nameof(SaveData.HatOffers), d.HatOffers);
            w.WriteString(nameof(SaveData.Name), SaveLimits.CleanText(d.Name ?? ""));
            w.WriteNumber(nameof(SaveData.DuelOffers), d.DuelOffers);
            w.WriteNumber(nameof(SaveData.DuelWins), d.DuelWins);
            w.WriteNumber(nameof(SaveData.Tickets), d.Tickets);
            w.WriteNumber(nameof(SaveData.HealthUpgrade), d.HealthUpgrade);
            w.WriteNumber(nameof(SaveData.DamageUpgrade), d.DamageUpgrade);
            w.WriteNumber(nameof(SaveData.MoneyUpgrade), d.MoneyUpgrade);
            w.WriteNumber(nameof(SaveData.Currency), d.Currency);
            w.WriteNumber(nameof(SaveData.UnlockProgress), d.UnlockProgress);
            w.WriteBoolean(nameof(SaveData.Vibrate), d.Vibrate);
            w.WriteBoolean(nameof(SaveData.Sound), d.Sound);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteEnumList<T>(Utf8JsonWriter w, string name, List<T>? list) where T : struct, Enum
    {
        w.WriteStartArray(name);
        if (list != null)
            foreach (var v in list) w.WriteNumberValue(Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture));
        w.WriteEndArray();
    }

    /// <summary>
    /// Parses a save text. Throws <see cref="JsonException"/> when the text is not a JSON object;
    /// otherwise returns a record and the names of the fields that were missing or unusable
    /// (those keep their defaults). Lists longer than any run can make are cut, noted as "Field (cut to N)".
    /// </summary>
    public static SaveData Read(string text, out List<string> defaulted) => Read(text, out defaulted, out _);

    /// <summary>
    /// As <see cref="Read(string, out List{string})"/>; <paramref name="damaged"/> tells a file whose values were
    /// refused or cut from one that merely lacks keys (an older or hand-made file).
    /// </summary>
    public static SaveData Read(string text, out List<string> defaulted, out bool damaged)
    {
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new JsonException($"Save root is a JSON {root.ValueKind}, not an object");

        var r = new Reader(root);
        var d = new SaveData();
        d.LaunchCount = r.Int(nameof(SaveData.LaunchCount), d.LaunchCount);
        d.CurrentLevel = r.Int(nameof(SaveData.CurrentLevel), d.CurrentLevel);
        d.CurrentSection = r.Int(nameof(SaveData.CurrentSection), d.CurrentSection);
        d.BestChapter = r.Int(nameof(SaveData.BestChapter), d.BestChapter);
        d.BestSection = r.Int(nameof(SaveData.BestSection), d.BestSection);
        d.TotalLevel = r.Int(nameof(SaveData.TotalLevel), d.TotalLevel);
        d.Attempts = r.Int(nameof(SaveData.Attempts), d.Attempts);
        d.CurrentHealth = r.Int(nameof(SaveData.CurrentHealth), d.CurrentHealth);
        d.CurrentArmor = r.Int(nameof(SaveData.CurrentArmor), d.CurrentArmor);
        d.CurrentPowerUps = r.EnumList(nameof(SaveData.CurrentPowerUps), d.CurrentPowerUps, SaveLimits.MaxPowerUps, distinctWhenCut: false);
        d.UnlockedWeapons = r.EnumList(nameof(SaveData.UnlockedWeapons), d.UnlockedWeapons, SaveLimits.MaxUnlocks, distinctWhenCut: true);
        d.PlayerMissionData = r.Missions(nameof(SaveData.PlayerMissionData), d.PlayerMissionData);
        d.CurrentWeapon = r.Enum(nameof(SaveData.CurrentWeapon), d.CurrentWeapon);
        d.UnlockedHats = r.EnumList(nameof(SaveData.UnlockedHats), d.UnlockedHats, SaveLimits.MaxUnlocks, distinctWhenCut: true);
        d.CurrentHat = r.Enum(nameof(SaveData.CurrentHat), d.CurrentHat);
        d.CurrentColor = r.Int(nameof(SaveData.CurrentColor), d.CurrentColor);
        d.ColorsSwitched = r.Int(nameof(SaveData.ColorsSwitched), d.ColorsSwitched);
        d.WeaponOffers = r.Int(nameof(SaveData.WeaponOffers), d.WeaponOffers);
        d.HatOffers = r.Int(nameof(SaveData.HatOffers), d.HatOffers);
        d.Name = r.String(nameof(SaveData.Name), d.Name);
        d.DuelOffers = r.Int(nameof(SaveData.DuelOffers), d.DuelOffers);
        d.DuelWins = r.Int(nameof(SaveData.DuelWins), d.DuelWins);
        d.Tickets = r.Int(nameof(SaveData.Tickets), d.Tickets);
        d.HealthUpgrade = r.Int(nameof(SaveData.HealthUpgrade), d.HealthUpgrade);
        d.DamageUpgrade = r.Int(nameof(SaveData.DamageUpgrade), d.DamageUpgrade);
        d.MoneyUpgrade = r.Int(nameof(SaveData.MoneyUpgrade), d.MoneyUpgrade);
        d.Currency = r.Int(nameof(SaveData.Currency), d.Currency);
        d.UnlockProgress = r.Float(nameof(SaveData.UnlockProgress), d.UnlockProgress);
        d.Vibrate = r.Bool(nameof(SaveData.Vibrate), d.Vibrate);
        d.Sound = r.Bool(nameof(SaveData.Sound), d.Sound);
        defaulted = r.Defaulted;
        damaged = r.Damaged;
        return d;
    }

    /// <summary>Field-by-field reads that fall back to the default and note the field.</summary>
    private sealed class Reader
    {
        private readonly JsonElement _root;
        public readonly List<string> Defaulted = new();
        /// <summary>A value was present but refused, or a list was cut.</summary>
        public bool Damaged;

        public Reader(JsonElement root) => _root = root;

        private bool TryGet(string name, out JsonElement e)
        {
            // Keys are matched by name; a repeated key keeps its last value, like a record deserialiser.
            bool found = false;
            e = default;
            foreach (var p in _root.EnumerateObject())
                if (p.NameEquals(name)) { e = p.Value; found = true; }
            if (!found) Defaulted.Add(name);
            return found;
        }

        private T Bad<T>(string name, T fallback)
        {
            Damaged = true;
            Defaulted.Add(name);
            return fallback;
        }

        public int Int(string name, int fallback)
        {
            if (!TryGet(name, out var e)) return fallback;
            return ReadInt(e, out int v) ? v : Bad(name, fallback);
        }

        public float Float(string name, float fallback)
        {
            if (!TryGet(name, out var e)) return fallback;
            if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double d) && float.IsFinite((float)d)) return (float)d;
            return Bad(name, fallback);
        }

        public bool Bool(string name, bool fallback)
        {
            if (!TryGet(name, out var e)) return fallback;
            return e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => Bad(name, fallback),
            };
        }

        public string String(string name, string fallback)
        {
            if (!TryGet(name, out var e)) return fallback;
            if (e.ValueKind != JsonValueKind.String) return Bad(name, fallback);
            try
            {
                return e.GetString() ?? fallback;
            }
            catch (InvalidOperationException)
            {
                // An escaped lone surrogate ("\ud800") parses as JSON but is no text.
                return Bad(name, fallback);
            }
        }

        public T Enum<T>(string name, T fallback) where T : struct, Enum
        {
            if (!TryGet(name, out var e)) return fallback;
            return ReadEnum(e, out T v) ? v : Bad(name, fallback);
        }

        public List<T> EnumList<T>(string name, List<T> fallback, int max, bool distinctWhenCut) where T : struct, Enum
        {
            if (!TryGet(name, out var e)) return fallback;
            if (e.ValueKind != JsonValueKind.Array) return Bad(name, fallback);
            var list = new List<T>(Math.Min(e.GetArrayLength(), max));
            bool dropped = false, cut = false;
            // Owned items are a set at heart: past the cap, repeats go before anything distinct does.
            HashSet<T>? seen = distinctWhenCut && e.GetArrayLength() > max ? new HashSet<T>() : null;
            foreach (var item in e.EnumerateArray())
            {
                if (!ReadEnum(item, out T v)) { dropped = true; continue; }
                if (seen != null && !seen.Add(v)) { cut = true; continue; }
                if (list.Count >= max) { cut = true; break; }
                list.Add(v);
            }
            if (dropped) Defaulted.Add(name + "[]");
            if (cut) Defaulted.Add($"{name} (cut to {list.Count})");
            Damaged |= dropped || cut;
            return list;
        }

        public List<PlayerMissionData> Missions(string name, List<PlayerMissionData> fallback)
        {
            if (!TryGet(name, out var e)) return fallback;
            if (e.ValueKind != JsonValueKind.Array) return Bad(name, fallback);
            var list = new List<PlayerMissionData>(Math.Min(e.GetArrayLength(), SaveLimits.MaxMissions));
            bool damaged = false, cut = false;
            foreach (var item in e.EnumerateArray())
            {
                if (list.Count >= SaveLimits.MaxMissions) { cut = true; break; }
                if (item.ValueKind != JsonValueKind.Object) { damaged = true; continue; }
                var m = new PlayerMissionData();
                var r = new Reader(item);
                m.Id = r.Int(nameof(PlayerMissionData.Id), -1);
                m.Progress = r.Int(nameof(PlayerMissionData.Progress), 0);
                m.Claimed = r.Bool(nameof(PlayerMissionData.Claimed), false);
                m.Reward = r.Int(nameof(PlayerMissionData.Reward), 0);
                // Without its id the entry names no mission; drop it rather than point at mission 0.
                if (m.Id < 0) { damaged = true; continue; }
                if (r.Defaulted.Count > 0) damaged = true;
                list.Add(m);
            }
            if (damaged) Defaulted.Add(name + "[]");
            if (cut) Defaulted.Add($"{name} (cut to {list.Count})");
            Damaged |= damaged || cut;
            return list;
        }

        private static bool ReadInt(JsonElement e, out int v)
        {
            v = 0;
            if (e.ValueKind != JsonValueKind.Number) return false;
            if (e.TryGetInt32(out v)) return true;
            // 3.0 is a whole number written by another tool; 3.5 is not an integer.
            if (e.TryGetDouble(out double d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
            {
                v = (int)d;
                return true;
            }
            return false;
        }

        private static bool ReadEnum<T>(JsonElement e, out T v) where T : struct, Enum
        {
            v = default;
            if (!ReadInt(e, out int i)) return false;
            v = (T)(object)i;
            return System.Enum.IsDefined(v);
        }
    }
}
