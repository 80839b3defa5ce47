using DorivIriver.Core;
using Engine.Rendering;

namespace DorivIriver.Korvath;

/// <summary>
/// Blinks per-renderer overrides held by <see cref="ColorPropertyBlockHandler"/>s, so only this model blinks and no
/// material is copied.
/// </summary>
public class RendererPropBlockColorAnimator : RendererColorAnimator
{
    /// <summary>The handlers animated; collected from the renderers below on creation when left empty.</summary>
    public List<ColorPropertyBlockHandler> ColorHandlers = new();

    /// <summary>
    /// Rebuilds the handlers from the renderers below: every slot of a target shader gets listed on its renderer's
    /// handler (added when missing), and every such handler is animated.
    /// </summary>
    public void CollectHandlers()
    {
        foreach (var h in SceneObject.GetComponentsInChildren<ColorPropertyBlockHandler>(true)) h.MaterialIndices.Clear();
        ColorHandlers.Clear();
        foreach (var rend in SceneObject.GetComponentsInChildren<Renderer>(true))
        {
            var mats = rend.SharedMaterials;
            for (int i = 0; i < mats.Length; i++)
            {
                if (!TargetShaders.Contains(mats[i].Shader)) continue;
                var handler = rend.GetOrAddComponent<ColorPropertyBlockHandler>();
                if (!handler.MaterialIndices.Contains(i)) handler.MaterialIndices.Add(i);
                if (!ColorHandlers.Contains(handler)) ColorHandlers.Add(handler);
            }
        }
    }

    protected override void Awake()
    {
        if (ColorHandlers.Count == 0) CollectHandlers();
    }

    protected override void OnEnable()
    {
        defaultColors.Clear();
        foreach (var h in ColorHandlers) defaultColors.Add(h != null ? h.Color : default);
    }

    public override void Play()
    {
        if (!TakeCooldown()) return;
        Stop();
        foreach (var handler in ColorHandlers)
        {
            if (!handler.Exists()) continue;
            Blink(handler.ColorGetter, handler.ColorSetter, handler);
        }
    }

    public override void Stop()
    {
        for (int i = 0; i < ColorHandlers.Count; i++)
        {
            var h = ColorHandlers[i];
            if (!h.Exists()) continue;
            EndBlink(h);
            if (i < defaultColors.Count) h.Color = defaultColors[i];
        }
    }
}
