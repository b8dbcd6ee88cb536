using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Input;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Input;

/// <summary>
/// Turns the pointer (the first touch, or the mouse where there is none) into five notifications, with
/// three checks a frame in this order: a press began (<see cref="OnClickStart"/>); the pointer is held
/// (<see cref="OnPointerMove"/> with the movement since the last frame, and <see cref="OnJoystickMove"/>
/// with the on-screen stick's direction when there is one); the press ended (<see cref="OnClickEnd"/>,
/// and <see cref="OnSwipe"/> when it ended farther than <see cref="swipeTreshold"/> from where it began).
/// One per scene: a second manager destroys its own object.
/// </summary>
public sealed class InputManager : SingletonComponent<InputManager>
{
    public OnScreenJoystick? joystick;
    public float swipeTreshold = 1f;
    public Vector3 pointerPosition;
    public Vector3 startPos;

    /// <summary>The engine's handlers; the static notifications below add to and remove from the current engine's.</summary>
    public static InputNotifications NotificationsOf(Engine engine) => engine.StateOf<InputNotifications>();

    private static InputNotifications Current
        => Engine.Current?.StateOf<InputNotifications>()
           ?? throw new InvalidOperationException("No engine is running on this thread: subscribe to InputManager's notifications from a component's moment.");

    // The five notifications, on the engine that is running (they outlive the manager: remove what you add).
    public static event Action<Vector3>? OnClickStart { add => Current.ClickStart += value; remove => Current.ClickStart -= value; }
    public static event Action<Vector3, Vector3>? OnPointerMove { add => Current.PointerMove += value; remove => Current.PointerMove -= value; }
    public static event Action<Vector3>? OnClickEnd { add => Current.ClickEnd += value; remove => Current.ClickEnd -= value; }
    public static event Action<Vector3>? OnSwipe { add => Current.Swipe += value; remove => Current.Swipe -= value; }
    public static event Action<Vector2>? OnJoystickMove { add => Current.JoystickMove += value; remove => Current.JoystickMove -= value; }

    protected override void OnCreate()
    {
        if (!ClaimInstance()) Engine.Destroy(GameObject);
    }

    protected override void OnUpdate()
    {
        if (!IsInstance) return;
        var input = Engine.Input;
        var handlers = NotificationsOf(Engine);
        bool hasTouch = input.TouchCount > 0;
        var touch = hasTouch ? input.GetTouch(0) : default;

        if (input.PrimaryButtonDown || (hasTouch && touch.Phase == TouchPhase.Began))
        {
            pointerPosition = CurrentPointer(input, hasTouch, touch);
            startPos = pointerPosition;
            handlers.ClickStart?.Invoke(startPos);
        }

        if (input.PrimaryButtonHeld || (hasTouch && touch.Phase is TouchPhase.Moved or TouchPhase.Stationary))
        {
            Vector3 delta, position;
            if (hasTouch)
            {
                delta = new Vector3(touch.DeltaPosition, 0f);
                position = new Vector3(touch.Position, 0f);
            }
            else
            {
                position = new Vector3(input.PointerPosition, 0f);
                delta = position - pointerPosition;
            }
            pointerPosition = position;
            handlers.PointerMove?.Invoke(delta, position);
            if (joystick is not null) handlers.JoystickMove?.Invoke(joystick.Direction);
        }

        if (input.PrimaryButtonUp || (hasTouch && touch.Phase == TouchPhase.Ended))
        {
            pointerPosition = CurrentPointer(input, hasTouch, touch);
            handlers.ClickEnd?.Invoke(pointerPosition);
            if (Vector3.Distance(startPos, pointerPosition) > swipeTreshold) handlers.Swipe?.Invoke(pointerPosition - startPos);
            pointerPosition = Vector3.Zero;
        }
    }

    /// <summary>The first touch's position if there is a touch, else the mouse's (z 0 either way: the mouse is flat too).</summary>
    private static Vector3 CurrentPointer(InputState input, bool hasTouch, Touch touch)
        => new(hasTouch ? touch.Position : input.PointerPosition, 0f);
}
