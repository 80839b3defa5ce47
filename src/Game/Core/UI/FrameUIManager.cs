using Engine.UI;

namespace DorivIriver.Core;

/// <summary>Creates one instance of every frame template at start and shows frames by type.</summary>
public class FrameUIManager : Behaviour
{
    /// <summary>The project folder the template folder lies under.</summary>
    public const string ParentFolder = "Assets";

    /// <summary>Folder of the frame templates, for filling the list in the editor.</summary>
    public string prefabsFolderPath = "Prefabs/UI/Frames";
    /// <summary>Parent of the created frames; this object when not set.</summary>
    public RectTransform? spawnPivot;
    public List<Template<UIFrame>> framePrefabs = new();

    static readonly List<UIFrame> spawnedFrames = new();

    static FrameUIManager() => StaticReset.Register(spawnedFrames.Clear);

    /// <summary>The created frames, in template order; one list for the whole run.</summary>
    public static IReadOnlyList<UIFrame> SpawnedFrames => spawnedFrames;

    protected override void Awake() => SpawnAllFrames();

    /// <summary>
    /// Fills the template list with the registered frame templates named under the folder ("Prefabs/UI/Frames/…"),
    /// in name order: what the editor's search of the folder does. Builders call it before the manager wakes.
    /// </summary>
    public void FindAllPrefabs(TemplateRegistry registry)
    {
        var prefix = (prefabsFolderPath ?? "").TrimEnd('/') + "/";
        framePrefabs.Clear();
        foreach (var name in registry.Names.Where(n => n.StartsWith(prefix, StringComparison.Ordinal)).OrderBy(n => n, StringComparer.Ordinal))
            if (registry.Find<UIFrame>(name) is { } template) framePrefabs.Add(template);
    }

    void SpawnAllFrames()
    {
        spawnedFrames.Clear();
        var parent = spawnPivot != null ? (Transform)spawnPivot : Transform;
        foreach (var template in framePrefabs)
        {
            if (template == null) continue;
            var frame = template.Instantiate(parent);
            frame.Transform.LocalScale = Vector3.One;
            spawnedFrames.Add(frame);
        }
    }

    /// <summary>The first created frame that is a T, or none (with an error line).</summary>
    public T? GetFrame<T>() where T : UIFrame
    {
        foreach (var frame in spawnedFrames)
            if (frame is T found && found.Exists()) return found;
        Log.Error("No frame of type: " + typeof(T).FullName);
        return null;
    }

    /// <summary>Shows the frame; optionally hides every frame first and keeps the others deaf to input until this one hides.</summary>
    public T? ShowFrame<T>(bool hideOthers, bool blockOthers) where T : UIFrame
    {
        var frame = GetFrame<T>();
        if (frame == null) return null;
        if (hideOthers) HideAll();
        if (blockOthers)
        {
            BlockAll();
            Action? unblock = null;
            unblock = () =>
            {
                frame.OnHide -= unblock;
                UnblockAll();
            };
            frame.OnHide += unblock;
        }
        // an animated frame that was up is only starting to hide after HideAll: asked for, it shows again
        if (!frame.IsShown || frame.IsHiding) frame.Show();
        return frame;
    }

    public T? HideFrame<T>() where T : UIFrame
    {
        var frame = GetFrame<T>();
        if (frame == null) return null;
        if (frame.IsShown) frame.Hide();
        return frame;
    }

    public void HideAll()
    {
        foreach (var frame in spawnedFrames.ToArray()) if (frame.Exists()) frame.Hide();
    }

    public void HideAllImmidiate()
    {
        foreach (var frame in spawnedFrames.ToArray()) if (frame.Exists()) frame.HideImmidiate();
    }

    public void BlockAll()
    {
        foreach (var frame in spawnedFrames) if (frame.Exists() && frame.IsShown) frame.BlockRaycasts = false;
    }

    public void UnblockAll()
    {
        foreach (var frame in spawnedFrames) if (frame.Exists() && frame.IsShown) frame.BlockRaycasts = true;
    }
}
