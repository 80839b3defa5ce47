using DorivIriver.Core;

namespace DorivIriver.Korvath.UI;

public class UILevelStartFrame : UIFrame { }

public class UILevelFrame : UIFrame { }

public class UIStageFinish : UIFrame { }

public class UILevelFinishFrame : UIFrame { }
