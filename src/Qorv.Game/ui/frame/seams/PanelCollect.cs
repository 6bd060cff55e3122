using Qorv.Engine.Scene;

namespace Qorv;

/// <summary>The battle's pickup feed panel, one per battle scene; the battle screens fill it in.</summary>
public class PanelCollect : Component { }
