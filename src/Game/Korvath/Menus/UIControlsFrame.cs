using DorivIriver.Core;
using Engine.UI;

namespace DorivIriver.Korvath.UI;

/// <summary>
/// The controls screen: every action with its keys. Clicking a key's slot waits for the next key pressed and sets
/// it, or says why not (a key already doing something else); "reset" brings the default keys back. It never reads
/// keys while not waiting: the menu hands it the frame's keys.
/// </summary>
public class UIControlsFrame : UIFrame
{
    /// <summary>One slot of one action: the button showing its key.</summary>
    public sealed class KeySlot
    {
        public required KeyAction Action;
        public required int Slot;
        public required Button Button;
        public required Text Caption;
    }

    public readonly List<KeySlot> Slots = new();
    public Text? Message;
    public Button? ResetButton;
    public Button? BackButton;

    KeySlot? waiting;

    /// <summary>A slot waits for a key: the menu gives it the keys instead of acting on them.</summary>
    public bool IsWaiting => waiting != null;

    protected override void OnInit()
    {
        base.OnInit();
        foreach (var slot in Slots)
        {
            var s = slot;
            s.Button.OnClick.AddListener(() => Listen(s));
        }
        ResetButton?.OnClick.AddListener(() =>
        {
            waiting = null;
            PlayerSettings.Instance.ResetKeys();
            Say("Keys reset to their defaults.");
            Refresh();
        });
    }

    protected override void OnShown()
    {
        waiting = null;
        Say("Click a key, then press the new one.");
        Refresh();
    }

    protected override void OnHidden() => waiting = null;

    /// <summary>Starts (or, clicked again, stops) waiting for the slot's new key.</summary>
    public void Listen(KeySlot slot)
    {
        if (waiting == slot) { Cancel(); return; }
        waiting = slot;
        Refresh();
        Say($"Press the new key for {KeyBindings.ActionName(slot.Action)}.");
    }

    public void Cancel()
    {
        if (waiting == null) return;
        waiting = null;
        Refresh();
        Say("Unchanged.");
    }

    /// <summary>While waiting, the first key pressed this frame becomes the slot's key, or is refused with a message.</summary>
    public void TakeKeys()
    {
        if (waiting == null) return;
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (!Input.GetKeyDown(k)) continue;
            var slot = waiting;
            waiting = null;
            var error = PlayerSettings.Instance.TrySetKey(slot.Action, slot.Slot, k);
            Say(error ?? $"{KeyBindings.ActionName(slot.Action)}: {KeyBindings.KeyName(k)}.");
            Refresh();
            return;
        }
    }

    public string MessageText => Message?.Value ?? "";

    void Say(string text)
    {
        if (Message.Exists()) Message!.Value = text;
    }

    /// <summary>Every slot shows its key, the waiting one a prompt.</summary>
    public void Refresh()
    {
        var keys = PlayerSettings.Instance.Keys;
        foreach (var slot in Slots)
            slot.Caption.Value = slot == waiting ? "press a key" : KeyBindings.KeyName(keys.Get(slot.Action)[slot.Slot]);
    }
}
