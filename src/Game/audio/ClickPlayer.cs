using Engine.UI;

/// <summary>Plays a click when the interface element it sits on is pressed; the one click of the game's buttons.
/// Never plays without an asset or an audio player in the scene.</summary>
public class ClickPlayer : Behaviour, IPointerDownHandler
{
    public GameAudio? gameAudio;

    public void OnPointerDown(PointerEventData e)
    {
        if (gameAudio != null && GameAudioPlayer.HasInstance) GameAudioPlayer.Instance.Play(gameAudio, 0f);
    }
}
