namespace Publisher;

/// <summary>How a shown interstitial reaches the player. The window draws a house advertisement; headless runs close it after a while.</summary>
public interface IInterstitialPresenter
{
    /// <summary>Shows the advertisement; calls close exactly once when the player (or the timer) closes it.</summary>
    void Show(string placement, Action close);
}
