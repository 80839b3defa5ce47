/*
 * Polls each frame until the publisher SDK is initialized, then makes a single attempt to assign a
 * camera preset.
 */
namespace DorivIriver.Korvath;

/// <summary>Once the publisher is ready, gives the player camera the preset chosen by the remote configuration.</summary>
public class CameraNexoLoader : Behaviour
{
    public PlayerCameraController? CameraController;
    public List<PlayerCameraSettings> CameraVariants = new();

    public bool IsLoaded { get; private set; }

    protected override void Update()
    {
        if (IsLoaded) return;
        var sdk = PublisherServices.Sdk;
        if (sdk == null || !sdk.IsInitialized) return;
        // Set before the checks, so a missing camera or empty list warns once, not every frame,
        // and still counts as loaded.
        IsLoaded = true;
        var config = sdk.GetGameConfig<NexoGameConfig>();
        if (CameraVariants.Count == 0 || CameraController == null)
        {
            Log.Warning($"{SceneObject.Name}: no camera variants or no camera to give them to; camera variant {config.playerCameraVariant} is not applied.");
            return;
        }
        // With three presets, 7 gives 2 and -1 gives 0; an empty list would make Clamp throw, but
        // has returned above.
        int i = Math.Clamp(config.playerCameraVariant, 0, CameraVariants.Count - 1);
        CameraController.CameraSettings = CameraVariants[i];
    }
}
