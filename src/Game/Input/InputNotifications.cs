using System.Numerics;

namespace Wreckway.Game.Input;

/// <summary>
/// The handlers of <see cref="InputManager"/>'s five notifications, one set per engine: they outlive the
/// manager (a level's manager goes with its scene), so a subscriber must remove itself.
/// </summary>
public sealed class InputNotifications
{
    public Action<Vector3>? ClickStart;
    public Action<Vector3, Vector3>? PointerMove;
    public Action<Vector3>? ClickEnd;
    public Action<Vector3>? Swipe;
    public Action<Vector2>? JoystickMove;
}
