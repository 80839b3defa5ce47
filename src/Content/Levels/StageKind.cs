namespace Content.Levels;

/// <summary>The kinds of stage a level file may hold.</summary>
public enum StageKind { Road, Defence, Arena }
