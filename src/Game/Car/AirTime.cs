using System.Numerics;
using Wreckway.Game.Combat;
using Wreckway.Game.Feedback;
using Wreckway.Game.Framework;
using Wreckway.Platform.Core;
using zeqEventSystem;

namespace Wreckway.Game.Car;

/// <summary>
/// Pays for air: while the level is being played (before the finish), the seconds the car spends off the ground are
/// counted, and when it lands after a real jump (off a ramp) it is paid for them with a pop-up.
/// </summary>
public sealed class AirTime : Component
{
    /// <summary>Money per second in the air.</summary>
    public int moneyPerSecond = 60;
    /// <summary>Shorter hops than this (a bump, a body under a wheel) pay nothing.</summary>
    public float minimumSeconds = 0.35f;

    private static readonly Vector3 PopUpOffset = new(0f, 3f, 0f);
    private NewPlayerMovement? _movement;
    private PopUpTextSpawner? _popUp;
    private float _airborne;

    /// <summary>The longest jump of this level, in seconds.</summary>
    public float LongestSeconds { get; private set; }

    protected override void OnCreate()
    {
        _movement = GetComponent<NewPlayerMovement>();
        _popUp = GetComponent<PopUpTextSpawner>();
    }

    protected override void OnUpdate()
    {
        if (_movement is null) return;
        var game = GameManager.Instance;
        bool playing = game is not null && game.State == GameState.Play;
        if (!_movement.isGrounded)
        {
            if (playing) _airborne += Time.DeltaTime;
            return;
        }
        if (_airborne >= minimumSeconds) Land(_airborne);
        _airborne = 0f;
    }

    private void Land(float seconds)
    {
        if (seconds > LongestSeconds) LongestSeconds = seconds;
        int pay = (int)MathF.Round(seconds * moneyPerSecond);
        Log.Message("Air time " + seconds.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " s pays " + pay);
        if (pay <= 0) return;
        if (_popUp is not null)
        {
            _popUp.SpawnPopUpText(PopUpOffset, pay);
            RunTally.Of(Engine).AddBonus(pay);
        }
        EventManager.Get<AirTimeBonus>().Execute(seconds);
        EventManager.Get<MoneyEarned>().Execute(pay);
    }
}
