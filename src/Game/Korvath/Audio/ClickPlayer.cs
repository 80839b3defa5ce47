using Engine.UI;

/// <summary>Plays a click when the interface element it sits on is pressed; the one click of the game's buttons.
/// Never plays without an asset or an audio player in the scene.</summary>
public class ClickPlayer : Behaviour, IPointerDownHandler
{
    public GameAudio? gameAudio;
    /// <summary>When no asset is set: the audio player's asset of this name, looked up at the press (interface
    /// templates outlive the start scene whose assets they would otherwise hold).</summary>
    public string? gameAudioName;

    public void OnPointerDown(PointerEventData e)
    {
        if (!GameAudioPlayer.HasInstance) return;
        var player = GameAudioPlayer.Instance;
        var audio = gameAudio ?? (gameAudioName != null ? player.GetAudio(gameAudioName) : null);
        if (audio != null) player.Play(audio, 0f);
    }
}
