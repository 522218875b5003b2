using IronClash.Platform.Core;

namespace IronClash.Game.Level;

public partial class GameManagerScript
{
    private SceneObject? RcCameraObject => null;
}
