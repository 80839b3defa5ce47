using Engine.UI;

/// <summary>Plays a click when the interface element it sits on is pressed.</summary>
public class ClickPlayer : Behaviour, IPointerDownHandler
{
    public GameAudio? gameAudio;

    public void OnPointerDown(PointerEventData e)
    {
        if (gameAudio != null) GameAudioPlayer.Instance.Play(gameAudio, 0f);
    }
}
