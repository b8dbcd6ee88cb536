using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Feedback;

/// <summary>
/// The HUD's tally of the horde: zombies wrecked of the level's, so the third star's goal is in sight while
/// driving; the badge turns gold and pops once half the horde is down.
/// </summary>
public sealed class HordeCounter : Component
{
    public TextLabel label = null!;
    public Image badge = null!;
    public Color goalColor = Color.FromHex(0xFFD23F);
    public float popSeconds = 0.4f;

    private RunTally _tally = null!;
    private int _shownHits = -1, _shownTotal = -1;
    private bool _goalMet;
    private float _metAt = float.NegativeInfinity;

    protected override void OnCreate() => _tally = RunTally.Of(Engine);

    protected override void OnUpdate()
    {
        int hits = _tally.Hits, total = _tally.ZombiesInLevel;
        if (hits != _shownHits || total != _shownTotal)
        {
            _shownHits = hits;
            _shownTotal = total;
            // Written only when a zombie goes down, into the label's own characters.
            label.SetPair(hits, "/", total);
            bool met = total > 0 && hits >= MathF.Ceiling(total * StarRating.HordeShare);
            if (met && !_goalMet)
            {
                badge.Color = goalColor;
                _metAt = Engine.Time.UnscaledTime;
            }
            _goalMet = met;
        }
        float since = Engine.Time.UnscaledTime - _metAt;
        if (since < popSeconds + 0.1f)
            badge.Transform.LocalScale = new Vector3(since < popSeconds ? 1f + 0.35f * MathF.Sin(MathF.PI * since / popSeconds) : 1f);
    }
}
