namespace Engine.Storage;

/// <summary>The current host's preference store, opened on first use in the host's data folder.</summary>
public sealed class PreferenceModule : EngineModule
{
    PreferenceStore? store;

    public PreferenceStore Store => store ??= new PreferenceStore(Host.Options.DataDir);

    /// <summary>Replaces the store (tests).</summary>
    public void Use(PreferenceStore s) => store = s;
}
