using Publisher;

namespace DorivIriver.Korvath;

/// <summary>The publisher SDK the game talks to, set when the application starts; none in a bare test host.</summary>
public static class PublisherServices
{
    static PublisherServices()
    {
        StaticReset.Register(() => Sdk = null);
        // the remote configuration's records are described at build time, for the native build
        PublisherSdk.GameConfigTypes = DorivIriver.Core.GameJson.Default;
    }

    public static IPublisherSdk? Sdk { get; set; }

    /// <summary>The interstitial placement shown between levels.</summary>
    public const string InterstitialPlacement = "ad_interstitial_levels";
}
