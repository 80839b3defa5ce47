namespace DorivIriver.Korvath;

/// <summary>Answers the finish state's request for an interstitial: shows one when allowed and available, else lets the flow go on.</summary>
public class GameAdsManager : Behaviour
{
    public bool IsAdsEnabled = true;
    /// <summary>Minimum game time between interstitials, seconds.</summary>
    public float InterCooldown = 60f;

    public float LastInterTime { get; private set; }

    protected override void Awake() => SignalBus.FinishInterAdsRequest.AddListener(OnFinishInterAdsRequested);

    protected override void OnDestroy() => SignalBus.FinishInterAdsRequest.RemoveListener(OnFinishInterAdsRequested);

    void OnFinishInterAdsRequested(Action? onClose)
    {
        var sdk = PublisherServices.Sdk;
        float now = Time.GameTime;
        if (IsAdsEnabled && now > LastInterTime + InterCooldown && sdk != null
            && sdk.IsInterstitialAvailable(PublisherServices.InterstitialPlacement))
        {
            LastInterTime = now;
            // the flow goes on once, however often the SDK says it closed
            bool closed = false;
            void Close()
            {
                if (closed) return;
                closed = true;
                onClose?.Invoke();
            }
            try { sdk.ShowInterstitial(PublisherServices.InterstitialPlacement, Close); }
            catch (Exception e)
            {
                // a failing SDK must not leave the player stuck on the result screen
                Log.Error($"The interstitial could not be shown ({e.GetType().Name}: {e.Message}); the game goes on.");
                Close();
            }
            return;
        }
        onClose?.Invoke();
    }
}
