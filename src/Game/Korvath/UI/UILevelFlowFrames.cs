using DorivIriver.Core;

namespace DorivIriver.Korvath.UI;

/// <summary>The frame shown before a level starts.</summary>
public class UILevelStartFrame : UIFrame { }

/// <summary>The frame over the fight while a level plays.</summary>
public class UILevelFrame : UIFrame { }

/// <summary>The frame shown when a stage of the level is cleared.</summary>
public class UIStageFinish : UIFrame { }

/// <summary>The frame shown when a level ends, won or lost.</summary>
public class UILevelFinishFrame : UIFrame { }
