using Engine.Physics;
using Engine.Rendering;

namespace DorivIriver.Korvath;

/// <summary>A number that pops out, flies off, fades and goes.</summary>
public class HitPointLabel : Behaviour
{
    public TextMesh? Text;
    public RigidBody? RigBody;
    public float Duration = 1f;
    public Vector3 Direction = Vector3.UnitY;
    public float AngleRange = 30f;
    public float PushForce = 1f;
    public string TextFormat = "-{0} hp";
    public Camera? cam;

    // a fight shows the same few numbers again and again: each text is made once, the usual ones as the label is built
    const int MaxTexts = 4096, PreparedValues = 500;
    static readonly Dictionary<(string, int), string> texts = new(MaxTexts);
    static readonly HashSet<string> preparedFormats = new();

    /// <summary>Makes the texts of the values 1 to 500 in the format ahead (a label's builder calls it), so a fight's labels make none.</summary>
    public static void PrepareTexts(string format)
    {
        if (!preparedFormats.Add(format)) return;
        for (int value = 1; value <= PreparedValues && texts.Count < MaxTexts; value++)
        {
            if (texts.ContainsKey((format, value))) continue;
            // a broken format says so when a label first shows it
            try { texts[(format, value)] = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, value); }
            catch (FormatException) { return; }
        }
    }

    /// <summary>Makes one value's text ahead, beyond the usual ones (a boss part's whole health, shown as it comes off).</summary>
    public static void PrepareText(string format, int value)
    {
        if (texts.Count >= MaxTexts || texts.ContainsKey((format, value))) return;
        // a broken format says so when a label first shows it
        try { texts[(format, value)] = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, value); }
        catch (FormatException) { }
    }

    public void SetValue(int value)
    {
        if (Text == null) return;
        var format = TextFormat ?? "{0}";
        if (texts.TryGetValue((format, value), out var cached)) { Text.Text = cached; return; }
        string made;
        try { made = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, value); }
        catch (FormatException)
        {
            Log.Error($"Text format \"{TextFormat}\" of '{SceneObject.Name}' is not a format with one argument {{0}}.");
            Text.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return;
        }
        if (texts.Count < MaxTexts) texts[(format, value)] = made;
        Text.Text = made;
    }

    public void SetColor(Color color)
    {
        if (Text != null) Text.Color = color;
    }

    /// <summary>Places a label under the level's spawn parent with a value and a colour (boss parts, pickups).</summary>
    public static HitPointLabel? Spawn(Template<HitPointLabel>? prefab, Vector3 position, int value, Color color)
    {
        if (prefab == null) return null;
        var label = prefab.Instantiate(position, Quaternion.Identity, SignalBus.DefaultSpawnParent.Value);
        label.SetValue(value);
        label.SetColor(color);
        return label;
    }

    // A label lives one Duration from its first frame, fading as it goes; timed by hand, not by a routine and a
    // tween per label, since a fight pops one on every hit (and recycles them).
    bool living;
    float bornAt, startAlpha;
    int bornFrame;

    Color builtColor;

    protected override void Awake() { if (Text != null) builtColor = Text.Color; }

    protected override void OnEnable()
    {
        living = false;
        // back in the colour it was built with, before the spawner paints it
        if (Text != null) Text.Color = builtColor;
    }

    // where Start would be: before the first physics step or update, once the spawner has set the label up
    void Begin()
    {
        living = true;
        bornAt = Time.GameTime;
        bornFrame = Time.FrameCount;
        startAlpha = Text != null ? Text.Color.A : 1f;
        cam = Camera.Main;
        Push();
    }

    protected override void FixedUpdate()
    {
        if (!living) Begin();
    }

    protected override void Update()
    {
        if (!living)
        {
            Begin();
            return;
        }
        float age = Time.GameTime - bornAt;
        if (Text != null) Text.Color = Text.Color.WithAlpha(Duration > 0f ? startAlpha * Mathf.Clamp01(1f - age / Duration) : 0f);
        if (age >= Duration - 1e-6f && Time.FrameCount != bornFrame) Destroy(SceneObject);
    }

    void Push()
    {
        if (RigBody == null) return;
        // a recycled label keeps nothing of its last flight
        RigBody.Velocity = Vector3.Zero;
        float a = Rng.Range(0f, AngleRange);
        float b = Rng.Range(0f, AngleRange);
        var push = Vector3.Transform(Direction, Quat.Euler(a, 0f, b)) * PushForce;
        RigBody.AddForce(push, ForceMode.VelocityChange);
    }

    protected override void LateUpdate()
    {
        if (cam.Exists()) Transform.LookAt(cam!.Transform.Position, Vec.Up);
    }

}
