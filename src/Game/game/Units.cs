using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>The player's unit.</summary>
public class UnitPlayer : Actor
{
}

/// <summary>The boss unit.</summary>
public class UnitBoss : Actor
{
}
