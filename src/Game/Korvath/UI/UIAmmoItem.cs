namespace DorivIriver.Korvath.UI;

public class UIAmmoItem : Behaviour
{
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
