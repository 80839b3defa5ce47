/*
 * Gives access to the controller's parameters by name. Each typed accessor asks Param for an
 * index, which fits floats, ints and bools alike because Setup gives all three one slot per
 * parameter. An index of −1 makes a setter do nothing and a getter return false or 0. Holds reads
 * the same arrays when it tests transitions. Setup refills them with the defaults, so written
 * values are lost when the controller is compiled again.
 */
namespace Engine.Animation;

public sealed partial class Animator
{
    /// <summary>
    /// Compiles first when needed, so a value set before the first step is not overwritten by Setup
    /// later. An unknown name or wrong type gives −1 and one warning per name.
    /// </summary>
    int Param(string name, AnimatorParameterType type, bool read)
    {
        if (!EnsureCompiled())
        {
            WarnNoController();
            return -1;
        }
        if (name == null || !compiled!.ParameterIndex.TryGetValue(name, out int i))
        {
            if (FirstTime(3, name))
                Log.Warning($"Animator '{Name}': parameter '{name}' does not exist in controller '{compiled!.Name}'.");
            return -1;
        }
        var actual = compiled.Parameters[i].Type;
        // Triggers are stored in bools too, so GetBool may read one, but SetBool on a trigger and
        // IsTriggerSet on a bool are refused.
        bool ok = actual == type || (read && type == AnimatorParameterType.Bool && actual == AnimatorParameterType.Trigger);
        if (!ok)
        {
            if (FirstTime(4, name))
                Log.Warning($"Animator '{Name}': parameter '{name}' is a {actual}, not a {type}.");
            return -1;
        }
        return i;
    }

    public bool HasParameter(string name) => Compiled()?.ParameterIndex.ContainsKey(name) ?? false;

    public AnimatorParameterType? GetParameterType(string name)
    {
        var c = Compiled();
        return c != null && c.ParameterIndex.TryGetValue(name, out int i) ? c.Parameters[i].Type : null;
    }

    public void SetBool(string name, bool value) { int i = Param(name, AnimatorParameterType.Bool, false); if (i >= 0) bools[i] = value; }
    public bool GetBool(string name) { int i = Param(name, AnimatorParameterType.Bool, true); return i >= 0 && bools[i]; }
    /// <summary>Sets a trigger; it stays set until a transition that tests it fires (which clears it) or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name) { int i = Param(name, AnimatorParameterType.Trigger, false); if (i >= 0) bools[i] = true; }
    public void ResetTrigger(string name) { int i = Param(name, AnimatorParameterType.Trigger, false); if (i >= 0) bools[i] = false; }
    public bool IsTriggerSet(string name) { int i = Param(name, AnimatorParameterType.Trigger, true); return i >= 0 && bools[i]; }
    public void SetInteger(string name, int value) { int i = Param(name, AnimatorParameterType.Int, false); if (i >= 0) ints[i] = value; }
    public int GetInteger(string name) { int i = Param(name, AnimatorParameterType.Int, true); return i >= 0 ? ints[i] : 0; }
    public void SetFloat(string name, float value) { int i = Param(name, AnimatorParameterType.Float, false); if (i >= 0) floats[i] = value; }
    public float GetFloat(string name) { int i = Param(name, AnimatorParameterType.Float, true); return i >= 0 ? floats[i] : 0f; }
}
