using Engine.Animation;

namespace DorivIriver.Core;

/// <summary>Show and hide animation settings of an element.</summary>
[Serializable]
public class UIElementAnimation
{
    /// <summary>Plays the show and hide states; enabled only while an animation runs.</summary>
    public Animator? Anim;
    public float ShowDuration = 1f;
    public float HideDuration = 1f;
    public string ShowAnimName = "Showing";
    public string HideAnimName = "Hiding";

    public void PlayShow() => Play(ShowAnimName);
    public void PlayHide() => Play(HideAnimName);

    void Play(string state)
    {
        if (!Anim.Exists()) return;
        // back to the default state on every layer first, so the state starts from its beginning
        Anim.Play(0, -1, 0f);
        Anim.Play(state);
    }
}
