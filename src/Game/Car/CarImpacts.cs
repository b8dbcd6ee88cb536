using Wreckway.Game.Content;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;
using zeqEventSystem;

namespace Wreckway.Game.Car;

/// <summary>
/// Tells the game when the car runs into something solid (a wall, an obstacle, a crate), with how hard:
/// the road under the wheels and the loose bits of zombies are not news.
/// </summary>
public sealed class CarImpacts : Component
{
    /// <summary>Contacts slower than this (m/s) are scrapes and settling, not bumps.</summary>
    public float minimumSpeed = 3f;

    private int _groundLayer = -1;
    private int _pieceLayer = -1;
    private int _limbLayer = -1;
    private CarBumped _bumped = null!;

    protected override void OnCreate()
    {
        _groundLayer = Engine.Layers.IndexOf(GameLayers.Ground);
        _pieceLayer = Engine.Layers.IndexOf(GameLayers.ZombiePiece);
        _limbLayer = Engine.Layers.IndexOf(GameLayers.ZombieLimb);
        _bumped = EventManager.Get<CarBumped>();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        int layer = collision.GameObject.Layer;
        if (layer == _groundLayer || layer == _pieceLayer || layer == _limbLayer) return;
        // The first touch has no impulse yet: how fast the two met says how hard it was.
        float speed = collision.RelativeVelocity.Length();
        if (speed < minimumSpeed) return;
        _bumped.Execute(speed);
    }
}
