using Engine.UI;

namespace DorivIriver.Core;

/// <summary>An element with a button that raises one signal when clicked.</summary>
public abstract class UIBindedButton : UIElement
{
    public Button? ClickButton;

    public GameSignal? BindedSignal { get; private set; }

    /// <summary>Listens to the button's clicks (one more listener per call) and raises the signal on each.</summary>
    protected void Bind(GameSignal signal)
    {
        ClickButton?.OnClick.AddListener(OnButtonClick);
        BindedSignal = signal;
    }

    protected virtual void OnButtonClick() => BindedSignal?.Raise();
}
