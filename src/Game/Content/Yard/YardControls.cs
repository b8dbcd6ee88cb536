using System.Numerics;
using Wreckway.Game.Framework;
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;
using Wreckway.Platform.Input;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Content.Yard;

/// <summary>
/// Which way of moving the player is on: one figure per controller, only one of them out at a time.
/// Key 0 walks on the floating joystick, keys 1 to 6 try the other controllers, each with its own input
/// manager; the newly chosen figure takes over where the last one stood. Esc or the road button goes
/// back to the road.
/// </summary>
public sealed class YardControls : Component
{
    /// <summary>One way of moving: its figure, the key that picks it and what the label says.</summary>
    public sealed class Mode
    {
        public Key Key;
        public string Title = "";
        public string Hint = "";
        public GameObject Player = null!;
        /// <summary>The object to place when switching (the figure itself, or the track it slides on).</summary>
        public Transform Anchor = null!;
    }

    public readonly List<Mode> modes = new();
    public TextLabel? title;
    public TextLabel? hint;

    private int _active = -1;

    public int ActiveIndex => _active;
    public Mode? Active => _active >= 0 ? modes[_active] : null;
    public GameObject? ActivePlayer => Active?.Player;

    protected override void OnFirstFrame()
    {
        if (_active < 0 && modes.Count > 0) Switch(0);
    }

    protected override void OnUpdate()
    {
        var input = Engine.Input;
        if (input.GetKeyDown(Key.Escape)) { BackToRoad(); return; }
        for (int i = 0; i < modes.Count; i++)
            if (i != _active && input.GetKeyDown(modes[i].Key)) { Switch(i); return; }
    }

    /// <summary>Puts the player on mode <paramref name="index"/>, standing where the last figure stood.</summary>
    public void Switch(int index)
    {
        if ((uint)index >= (uint)modes.Count) return;
        var next = modes[index];
        Vector3 at = next.Player.Transform.Position;
        Quaternion facing = next.Player.Transform.Rotation;
        if (Active is { } current)
        {
            at = current.Player.Transform.Position;
            facing = current.Player.Transform.Rotation;
            current.Player.SetActive(false);
        }
        next.Anchor.Position = new Vector3(at.X, next.Anchor.Position.Y + (next.Anchor == next.Player.Transform ? at.Y - next.Anchor.Position.Y : 0f), at.Z);
        if (next.Anchor != next.Player.Transform) next.Player.Transform.LocalPosition = Vector3.Zero;
        next.Player.Transform.Rotation = facing;
        _active = index;
        next.Player.SetActive(true);
        if (title is not null) title.Text = next.Title;
        if (hint is not null) hint.Text = next.Hint;
    }

    /// <summary>Leaves the yard for the level the player is on.</summary>
    public void BackToRoad()
    {
        if (GameManager.Instance is { } game) game.State = GameState.Pause;
        if (LevelManager.Instance is { } levels) levels.OpenCurrentLevelScene();
    }
}
