namespace Engine.UI;

/// <summary>Sprites drawn in code, made once and shared: rounded panels, discs and rings, all white to be tinted.</summary>
public static class Sprites
{
    static readonly Dictionary<string, Sprite> cache = new();

    static Sprites() => StaticReset.Register(() => { lock (cache) cache.Clear(); });

    /// <summary>A white rounded rectangle with the given corner radius in pixels, sliced so it stretches to any size.</summary>
    public static Sprite RoundedRect(int radius = 24)
    {
        radius = Math.Clamp(radius, 2, 128);
        return Get($"rounded {radius}", () =>
        {
            int size = radius * 2 + 4;
            var tex = Texture2D.Generate($"rounded {radius}", size, size, (u, v) =>
            {
                float x = u * size, y = v * size;
                float dx = MathF.Max(0f, MathF.Abs(x - size * 0.5f) - (size * 0.5f - radius));
                float dy = MathF.Max(0f, MathF.Abs(y - size * 0.5f) - (size * 0.5f - radius));
                return White(Coverage(radius - MathF.Sqrt(dx * dx + dy * dy)));
            });
            return new Sprite(tex, new Vector4(radius + 1, radius + 1, radius + 1, radius + 1));
        });
    }

    /// <summary>A white disc, smooth at its edge.</summary>
    public static Sprite Circle(int resolution = 128) => Get($"circle {resolution}", () =>
    {
        float r = resolution * 0.5f;
        return new Sprite(Texture2D.Generate($"circle {resolution}", resolution, resolution, (u, v) =>
        {
            float dx = (u - 0.5f) * resolution, dy = (v - 0.5f) * resolution;
            return White(Coverage(r - 0.5f - MathF.Sqrt(dx * dx + dy * dy)));
        }));
    });

    /// <summary>A white ring whose width is the given share of its radius.</summary>
    public static Sprite Ring(float thickness = 0.15f, int resolution = 128) => Get($"ring {thickness:0.###} {resolution}", () =>
    {
        float r = resolution * 0.5f, inner = r * (1f - Mathf.Clamp01(thickness));
        return new Sprite(Texture2D.Generate($"ring {resolution}", resolution, resolution, (u, v) =>
        {
            float dx = (u - 0.5f) * resolution, dy = (v - 0.5f) * resolution;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            return White(MathF.Min(Coverage(r - 0.5f - d), Coverage(d - inner)));
        }));
    });

    static float Coverage(float signedDistance) => Mathf.Clamp01(signedDistance + 0.5f);
    static Color32 White(float a) => new(255, 255, 255, (byte)MathF.Round(a * 255f));

    static Sprite Get(string key, Func<Sprite> make)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(key, out var s)) cache[key] = s = make();
            return s;
        }
    }
}
