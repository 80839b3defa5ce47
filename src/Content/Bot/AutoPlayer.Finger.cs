/*
 * Turns the bot's decisions into input from one scripted finger, or into stick and trigger axes
 * under UsePad. The fields down, dragging and aimPress carry the hold between frames. Press must
 * precede MoveTo, and Release ends the hold; calls that do not fit the state send nothing.
 */
namespace Content.Bot;

public sealed partial class AutoPlayer
{
    /// <summary>Holds a drag to the left (−1) or right (+1) of the press point.</summary>
    void Run(int sign)
    {
        if (UsePad)
        {
            // A held trigger is let go first, so the lean starts on a later call.
            if (aimPress) { Release(); return; }
            finger.SetPadAxis(PadAxis.LeftX, sign);
            down = dragging = true;
            return;
        }
        var anchor = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.3f);
        if (!down) { Press(anchor); return; }
        // Measured from the press point, so repeated calls do not creep: pressed at x 960 with
        // RunDrag 140, sign -1 holds 820.
        var target = pressPoint + new Vector2(sign * RunDrag, 0f);
        if (pointer != target) MoveTo(target);
        dragging = true;
    }

    /// <summary>Lets go: a drag released in a fight makes the player fire.</summary>
    void Stand() => Release();

    void Press(Vector2 p)
    {
        if (down) return;
        finger.PointerDown(p);
        down = true;
        dragging = false;
        aimPress = false;
        pressPoint = pointer = p;
    }

    void MoveTo(Vector2 p)
    {
        if (!down) return;
        finger.PointerMove(p);
        pointer = p;
    }

    void Release()
    {
        if (!down) return;
        if (UsePad)
        {
            finger.SetPadAxis(PadAxis.LeftX, 0f);
            finger.SetPadAxis(PadAxis.RightTrigger, 0f);
            finger.PadRightStick(Vector2.Zero);
            down = dragging = aimPress = false;
            return;
        }
        finger.PointerUp(pointer);
        down = false;
        dragging = false;
    }
}
