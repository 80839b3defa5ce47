using Engine.UI;

namespace Content.UI;

/// <summary>White icons drawn in code, made once per process and tinted by their images.</summary>
public static class HudSprites
{
    static readonly Dictionary<string, Sprite> cache = new();
    static readonly object gate = new();

    public static Sprite Skull => Get("hud skull", 96, (x, y) => SkullShape(x, y, horns: false));
    /// <summary>The mark of an arena stage whose boss has no icon of its own.</summary>
    public static Sprite BossSkull => Get("hud boss skull", 96, (x, y) => SkullShape(x, y, horns: true));
    public static Sprite Heart => Get("hud heart", 96, HeartShape);
    public static Sprite Bullet => Get("hud bullet", 48, BulletShape);
    public static Sprite Crosshair => Get("hud crosshair", 128, CrosshairShape);
    public static Sprite Check => Get("hud check", 96, CheckShape);

    /// <summary>Directions an edge arrow is drawn in; its sprites turn by a sixteenth of a circle.</summary>
    public const int ArrowDirections = 16;

    /// <summary>An arrow pointing <paramref name="direction"/> sixteenths of a turn counter-clockwise from the right.</summary>
    public static Sprite Arrow(int direction)
    {
        int d = ((direction % ArrowDirections) + ArrowDirections) % ArrowDirections;
        float a = d * MathF.Tau / ArrowDirections;
        return Get($"hud arrow {d}", 96, (x, y) => ArrowShape(x, y, a));
    }

    // a broad head and a short shaft, pointing along the angle (counter-clockwise from the right, screen up)
    static bool ArrowShape(float x, float y, float angle)
    {
        float dx = x - 0.5f, dy = 0.5f - y;
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        float u = dx * c + dy * s, v = -dx * s + dy * c; // u along the arrow, v across
        bool head = u > -0.05f && u < 0.42f && MathF.Abs(v) < (0.42f - u) * 0.8f;
        bool shaft = u > -0.40f && u <= -0.05f && MathF.Abs(v) < 0.11f;
        return head || shaft;
    }

    // x right, y down, both 0..1
    static bool SkullShape(float x, float y, bool horns)
    {
        bool cranium = Sq(x - 0.5f) + Sq(y - 0.44f) < Sq(0.33f);
        bool jaw = x > 0.33f && x < 0.67f && y > 0.55f && y < 0.86f;
        bool eye = Sq(x - 0.38f) + Sq(y - 0.47f) < Sq(0.085f) || Sq(x - 0.62f) + Sq(y - 0.47f) < Sq(0.085f);
        bool nose = y > 0.58f && y < 0.68f && MathF.Abs(x - 0.5f) < (y - 0.58f) * 0.45f;
        bool teeth = y > 0.75f && (MathF.Abs(x - 0.44f) < 0.018f || MathF.Abs(x - 0.56f) < 0.018f);
        bool horn = horns && (Horn(x, y) || Horn(1f - x, y));
        return (cranium || jaw || horn) && !eye && !nose && !teeth;
    }

    // a curved horn rising from the upper left of the head
    static bool Horn(float x, float y)
    {
        if (y < 0.04f || y > 0.30f) return false;
        float t = (0.30f - y) / 0.26f; // 0 at the base, 1 at the tip
        float centre = 0.24f - 0.14f * t * t;
        float half = 0.07f * (1f - t) + 0.008f;
        return MathF.Abs(x - centre) < half;
    }

    static bool HeartShape(float x, float y)
    {
        float u = (x - 0.5f) * 2.6f, v = (0.56f - y) * 2.6f;
        float a = u * u + v * v - 1f;
        return a * a * a - u * u * v * v * v <= 0f;
    }

    static bool BulletShape(float x, float y)
    {
        bool body = x > 0.22f && x < 0.78f && y > 0.34f && y < 0.96f;
        bool tip = Sq((x - 0.5f) / 0.28f) + Sq((y - 0.36f) / 0.32f) < 1f && y < 0.4f;
        bool groove = y > 0.78f && y < 0.83f;
        return (body || tip) && !groove;
    }

    static bool CrosshairShape(float x, float y)
    {
        float d = MathF.Sqrt(Sq(x - 0.5f) + Sq(y - 0.5f));
        bool ring = d > 0.30f && d < 0.36f;
        bool dot = d < 0.05f;
        bool ticks = (MathF.Abs(x - 0.5f) < 0.025f && (y < 0.22f || y > 0.78f) && (y > 0.04f && y < 0.96f))
                  || (MathF.Abs(y - 0.5f) < 0.025f && (x < 0.22f || x > 0.78f) && (x > 0.04f && x < 0.96f));
        return ring || dot || ticks;
    }

    static bool CheckShape(float x, float y)
    {
        // two thick strokes: down-right from the left, then up to the upper right
        return Segment(x, y, 0.18f, 0.52f, 0.42f, 0.76f, 0.085f) || Segment(x, y, 0.42f, 0.76f, 0.84f, 0.26f, 0.085f);
    }

    static bool Segment(float x, float y, float ax, float ay, float bx, float by, float r)
    {
        float dx = bx - ax, dy = by - ay;
        float t = Math.Clamp(((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy), 0f, 1f);
        return Sq(x - ax - t * dx) + Sq(y - ay - t * dy) < r * r;
    }

    static float Sq(float v) => v * v;

    // four by four samples a pixel: smooth edges without distance functions
    static Sprite Get(string name, int size, Func<float, float, bool> inside)
    {
        lock (gate)
        {
            if (cache.TryGetValue(name, out var s)) return s;
            var px = new Color32[size * size];
            for (int py = 0; py < size; py++)
                for (int pxx = 0; pxx < size; pxx++)
                {
                    int hits = 0;
                    for (int sy = 0; sy < 4; sy++)
                        for (int sx = 0; sx < 4; sx++)
                            if (inside((pxx + (sx + 0.5f) / 4f) / size, (py + (sy + 0.5f) / 4f) / size)) hits++;
                    px[py * size + pxx] = new Color32(255, 255, 255, (byte)(hits * 255 / 16));
                }
            s = new Sprite(new Texture2D(name, size, size, px));
            cache[name] = s;
            return s;
        }
    }
}
