/*
 * Turns the JSON text of one gun, bullet or turret into a settings object, starting from the
 * defaults of a new object and overwriting only the fields the JSON holds. A Parse method opens
 * the document, lets Object reject a wrong shape or an unknown field, then reads field by field
 * through Number, Int, Bool, Vector, Template and Clip. These readers take the full dotted path,
 * look up its last part in the parent element and report the whole path in a ContentFileException.
 * Nothing is kept between calls. ReadFolder supplies the names and texts, and RequireFiles checks
 * a set of names against those that templates need.
 */
using System.Text.Json;
using DorivIriver.Korvath;

namespace Content.Combat;

/// <summary>
/// Reads the weapon settings assets (data/settings/guns, bullets, turrets: one JSON object per file, named by the file).
/// A bad file fails with the file, the field and what was expected there.
/// </summary>
public static class CombatSettingsLoader
{
    /// <summary>The largest values a settings file may hold: beyond them a weapon stalls the game or never fires.</summary>
    public static class Limits
    {
        /// <summary>
        /// Upper bounds are inclusive, since the readers reject only values greater than max: 50
        /// bullets per shot pass, 51 fail. Lower bounds are given at each call.
        /// </summary>
        public const int BulletsPerShot = 50, Magazine = 10_000, Damage = 1_000_000, Vibrato = 100;
        public const float Cooldown = 10f, Reload = 30f, Seconds = 60f, TurretWake = 600f, Radius = 100f, Speed = 1000f, Angle = 90f, SpeedScale = 10f;
    }

    /// <summary>Every *.json of a folder, by file name without extension, in name order; a missing folder gives none.</summary>
    public static List<(string name, string file, string text)> ReadFolder(string folder)
    {
        var list = new List<(string, string, string)>();
        if (!Directory.Exists(folder)) return list;
        // GetFiles promises no order, so the ordinal sort makes the result the same on every
        // machine and culture.
        foreach (var file in Directory.GetFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            list.Add((Path.GetFileNameWithoutExtension(file), file, ContentJson.ReadText(file, "a readable settings file")));
        }
        return list;
    }

    /// <summary>Every settings file a template fires with must be there: without one the weapon silently fires nothing.</summary>
    public static void RequireFiles(string folder, string what, IReadOnlyCollection<string> present, params (string settings, string user)[] needed)
    {
        // Stops at the first missing name. The names are compared without extension, the form
        // ReadFolder returns, and ".json" is added only to build the path in the error.
        foreach (var (settings, user) in needed)
            if (!present.Contains(settings))
                throw new ContentFileException(Path.Combine(folder, settings + ".json"), "(file)", $"the {what} settings \"{settings}\" that {user} uses; the file is missing");
    }

    public static BulletSettings ParseBullet(string name, string text, string file, Func<string, Template<Bullet>?> findTemplate)
    {
        // The elements read below belong to this document and can't be used once it is disposed,
        // so the values are copied into the settings before the method returns.
        using var doc = Parse(text, file);
        var root = Object(doc.RootElement, file, "(root)", "Prefab", "Data");
        var settings = new BulletSettings { Name = name };
        // Stays null when the file has no Prefab; a name that findTemplate doesn't know fails
        // instead.
        settings.Prefab = Template(root, file, "Prefab", findTemplate, "bullet");
        // Leaving Data out keeps all its defaults, but "Data": null counts as present and fails in
        // Object.
        if (root.TryGetProperty("Data", out var data))
        {
            // Called for its checks only. It must come before the reads, because TryGetProperty
            // throws InvalidOperationException on an element that is not an object. A field added
            // below must be listed here too, or files that use it are rejected.
            Object(data, file, "Data", "Damage", "Splash", "SplashRadius", "AutoDestoryTimer", "RotationSpeed", "PhysicsData");
            var d = settings.Data;
            d.Damage = Int(data, file, "Data.Damage", d.Damage, min: 0, max: Limits.Damage);
            d.Splash = Bool(data, file, "Data.Splash", d.Splash);
            d.SplashRadius = Number(data, file, "Data.SplashRadius", d.SplashRadius, min: 0, max: Limits.Radius);
            d.AutoDestoryTimer = Number(data, file, "Data.AutoDestoryTimer", d.AutoDestoryTimer, min: 0, max: Limits.Seconds);
            d.RotationSpeed = Vector(data, file, "Data.RotationSpeed", d.RotationSpeed);
            if (data.TryGetProperty("PhysicsData", out var physics))
            {
                Object(physics, file, "Data.PhysicsData", "StartSpeed", "Gravity");
                d.PhysicsData.StartSpeed = Number(physics, file, "Data.PhysicsData.StartSpeed", d.PhysicsData.StartSpeed, min: 0, max: Limits.Speed);
                // No bounds are passed, so any finite number is accepted, negative ones included.
                d.PhysicsData.Gravity = Number(physics, file, "Data.PhysicsData.Gravity", d.PhysicsData.Gravity);
            }
        }
        return settings;
    }

    public static GunSettings ParseGun(string name, string text, string file, Func<string, Template<Gun>?> findTemplate)
    {
        using var doc = Parse(text, file);
        var root = Object(doc.RootElement, file, "(root)", "Prefab", "Data", "ShootShake");
        var settings = new GunSettings { Name = name };
        settings.Prefab = Template(root, file, "Prefab", findTemplate, "gun");
        if (root.TryGetProperty("Data", out var data))
        {
            Object(data, file, "Data", "Cooldown", "StartBulletsAmount", "BulletsAmount", "BulletsPerShot", "MaxAngleOffsetPerShot", "InfiniteAmmo", "ReloadDuration");
            var d = settings.Data;
            // aboveMin shuts out zero itself: 0 fails, while 0.05 and 10 pass.
            d.Cooldown = Number(data, file, "Data.Cooldown", d.Cooldown, min: 0, max: Limits.Cooldown, aboveMin: true);
            d.StartBulletsAmount = Int(data, file, "Data.StartBulletsAmount", d.StartBulletsAmount, min: 0, max: Limits.Magazine);
            d.BulletsAmount = Int(data, file, "Data.BulletsAmount", d.BulletsAmount, min: 0, max: Limits.Magazine);
            // The minimum is 1 here, not 0 as for the magazine counts, so a gun can't be set to
            // fire no bullets per shot.
            d.BulletsPerShot = Int(data, file, "Data.BulletsPerShot", d.BulletsPerShot, min: 1, max: Limits.BulletsPerShot);
            d.MaxAngleOffsetPerShot = Number(data, file, "Data.MaxAngleOffsetPerShot", d.MaxAngleOffsetPerShot, min: 0, max: Limits.Angle);
            d.InfiniteAmmo = Bool(data, file, "Data.InfiniteAmmo", d.InfiniteAmmo);
            d.ReloadDuration = Number(data, file, "Data.ReloadDuration", d.ReloadDuration, min: 0, max: Limits.Reload);
        }
        if (root.TryGetProperty("ShootShake", out var shake))
        {
            Object(shake, file, "ShootShake", "Cooldown", "PositionShake", "RotationShake");
            // The shake starts from its own defaults and is assigned only inside this block:
            // "ShootShake": {} gives a default shake, while leaving the field out keeps whatever
            // GunSettings starts with.
            var s = new CameraShakeData();
            s.Cooldown = Number(shake, file, "ShootShake.Cooldown", s.Cooldown, min: 0, max: Limits.Seconds);
            if (shake.TryGetProperty("PositionShake", out var p)) Clip(p, file, "ShootShake.PositionShake", s.PositionShake);
            if (shake.TryGetProperty("RotationShake", out var r)) Clip(r, file, "ShootShake.RotationShake", s.RotationShake);
            settings.ShootShake = s;
        }
        return settings;
    }

    /// <summary>
    /// Takes no template lookup, and its fields sit directly in the root, so their paths have no
    /// "Data." prefix.
    /// </summary>
    public static TurretSettings ParseTurret(string name, string text, string file)
    {
        using var doc = Parse(text, file);
        var root = Object(doc.RootElement, file, "(root)", "AnimSpeedMultiplier", "AmmoStuckCount", "ActivationCooldown");
        var s = new TurretSettings { Name = name };
        s.AnimSpeedMultiplier = Number(root, file, "AnimSpeedMultiplier", s.AnimSpeedMultiplier, min: 0, max: Limits.SpeedScale);
        s.AmmoStuckCount = Int(root, file, "AmmoStuckCount", s.AmmoStuckCount, min: 0, max: Limits.Magazine);
        s.ActivationCooldown = Number(root, file, "ActivationCooldown", s.ActivationCooldown, min: 0, max: Limits.TurretWake);
        return s;
    }

    /// <summary>
    /// Writes into the clip passed in, whose current values serve as the fallbacks. The field
    /// prefix lets the position and rotation shakes share this code and still report their own
    /// paths.
    /// </summary>
    static void Clip(JsonElement e, string file, string field, CameraShakeData.ShakeClip clip)
    {
        Object(e, file, field, "Enabled", "Duration", "Strength", "Vibrato", "Randomness", "FadeOut");
        clip.Enabled = Bool(e, file, field + ".Enabled", clip.Enabled);
        clip.Duration = Number(e, file, field + ".Duration", clip.Duration, min: 0, max: Limits.Seconds);
        clip.Strength = Vector(e, file, field + ".Strength", clip.Strength);
        clip.Vibrato = Int(e, file, field + ".Vibrato", clip.Vibrato, min: 0, max: Limits.Vibrato);
        clip.Randomness = Number(e, file, field + ".Randomness", clip.Randomness);
        clip.FadeOut = Bool(e, file, field + ".FadeOut", clip.FadeOut);
    }

    static JsonDocument Parse(string text, string file) => ContentJson.Parse(text, file);

    /// <summary>Checks that e is an object holding only the known fields.</summary>
    static JsonElement Object(JsonElement e, string file, string field, params string[] known)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw new ContentFileException(file, field, "an object with the fields " + string.Join(", ", known));
        // The comparison is exact and case-sensitive, so "damage" is refused where "Damage" is
        // known. A misspelt field would otherwise be skipped and its default used unnoticed.
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(known, p.Name) < 0)
                throw new ContentFileException(file, Join(field, p.Name), "one of the fields " + string.Join(", ", known));
        return e;
    }

    /// <summary>
    /// The root has no name in a path: an unknown "Foo" is reported as "Foo" at the root and as
    /// "Data.Foo" inside Data.
    /// </summary>
    static string Join(string field, string name) => field == "(root)" ? name : field + "." + name;

    static Template<T>? Template<T>(JsonElement root, string file, string field, Func<string, Template<T>?> find, string what) where T : Component
    {
        if (!root.TryGetProperty(field, out var e)) return null;
        if (e.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(e.GetString()))
            throw new ContentFileException(file, field, $"the name of a {what} template");
        // A null from the lookup becomes an error that quotes the name, so null reaches the caller
        // only when the field is absent.
        return find(e.GetString()!) ?? throw new ContentFileException(file, field, $"the name of a registered {what} template, not \"{e.GetString()}\"");
    }

    static float Number(JsonElement parent, string file, string field, float fallback, float min = float.NegativeInfinity,
        float max = float.PositiveInfinity, bool aboveMin = false)
    {
        // The fallback is returned as it is, without the range check. A JSON null is present, so
        // it goes on to fail as not a number.
        if (!parent.TryGetProperty(Last(field), out var e)) return fallback;
        // A literal too large for a float can be read as infinity, which the IsFinite test turns
        // down.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out float v) || !float.IsFinite(v))
            throw new ContentFileException(file, field, "a number");
        // Words the allowed range for the error below. The last case also covers fields without
        // bounds, whose finite values can't fail the check.
        string range = (aboveMin, float.IsFinite(max)) switch
        {
            (true, true) => $"a number above {Num(min)} and at most {Num(max)}",
            (true, false) => $"a number above {Num(min)}",
            (false, true) => $"a number of at least {Num(min)} and at most {Num(max)}",
            _ => $"a number of at least {Num(min)}",
        };
        // For Data.Cooldown (above 0, at most 10), a value of 0 gives "a number above 0 and at
        // most 10, not 0".
        if (v < min || (aboveMin && v <= min) || v > max) throw new ContentFileException(file, field, $"{range}, not {Num(v)}");
        return v;
    }

    static int Int(JsonElement parent, string file, string field, int fallback, int min = int.MinValue, int max = int.MaxValue)
    {
        if (!parent.TryGetProperty(Last(field), out var e)) return fallback;
        // TryGetInt32 refuses fractions and values outside the int range, so 2.5 and 3000000000
        // both fail here rather than being rounded or wrapped.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int v))
            throw new ContentFileException(file, field, "a whole number");
        string range = max == int.MaxValue ? $"a whole number of at least {min}" : $"a whole number of at least {min} and at most {max}";
        if (v < min || v > max) throw new ContentFileException(file, field, $"{range}, not {v}");
        return v;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a point in messages, so 1.5 never shows as
    /// "1,5".
    /// </summary>
    static string Num(float v) => v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);

    static bool Bool(JsonElement parent, string file, string field, bool fallback)
    {
        if (!parent.TryGetProperty(Last(field), out var e)) return fallback;
        // Only the JSON literals count; "true" in quotes, 1 and null are refused.
        return e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new ContentFileException(file, field, "true or false"),
        };
    }

    static Vector3 Vector(JsonElement parent, string file, string field, Vector3 fallback)
    {
        if (!parent.TryGetProperty(Last(field), out var e)) return fallback;
        // The length is checked first, so the loop below can't run past the three slots of v.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3)
            throw new ContentFileException(file, field, "a list of three numbers [x, y, z]");
        var v = new float[3];
        int i = 0;
        foreach (var c in e.EnumerateArray())
        {
            // TryGetSingle writes straight into the slot. The index goes into the path, so a bad
            // second number is reported as "Data.RotationSpeed[1]".
            if (c.ValueKind != JsonValueKind.Number || !c.TryGetSingle(out v[i]) || !float.IsFinite(v[i]))
                throw new ContentFileException(file, $"{field}[{i}]", "a number");
            i++;
        }
        return new Vector3(v[0], v[1], v[2]);
    }

    static string Last(string field)
    {
        // "Data.PhysicsData.Gravity" has its last dot at 16 and gives "Gravity"; "AmmoStuckCount"
        // has none and is returned whole. A JSON field whose own name held a dot could not be
        // looked up this way.
        int dot = field.LastIndexOf('.');
        return dot < 0 ? field : field[(dot + 1)..];
    }
}
