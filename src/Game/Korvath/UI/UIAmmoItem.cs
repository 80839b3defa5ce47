namespace DorivIriver.Korvath.UI;

/// <summary>One round of the ammo row: full or empty.</summary>
public class UIAmmoItem : Behaviour
{
    /// <summary>Whether the round is spent or loaded.</summary>
    public enum StateType { Empty = 0, Fill = 1 }

    public SceneObject? EmptyStateObj;
    public SceneObject? FillStateObj;

    public StateType State { get; private set; }

    public void SetState(StateType state)
    {
        State = state;
        EmptyStateObj?.SetActive(state == StateType.Empty);
        FillStateObj?.SetActive(state == StateType.Fill);
    }
}
