using System.Numerics;
using Wreckway.Game.Data;
using Wreckway.Game.Economy;
using Wreckway.Platform.Assets;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.Tweening;

namespace Wreckway.Game.UI;

/// <summary>
/// Timings, sizes, colours and counts of the currency counters' animations. The designer's values live in
/// assets/currency-counters.json; a new settings object starts with the defaults below.
/// </summary>
public sealed class PanelWithCurrencyAmountsSettings
{
    public const string FileName = "currency-counters.json";

    /// <summary>Uniform scale of the label at the peak of a text animation.</summary>
    [Within(0, 10)] public float textScaleIncreaseAmount = 1.1f;
    [Within(0, 60)] public float textAnimDurationScaleUp = 0.3f;
    [Within(0, 60)] public float textAnimDurationScaleDown = 0.15f;
    public Color textIncreaseColor = new(0, 1, 0, 1);
    public Color textDecreaseColor = new(1, 0, 0, 1);

    /// <summary>Seconds of counting in the Counter animation.</summary>
    [Within(0, 60)] public float countDuration = 1f;

    /// <summary>Uniform scale of the icon at the peak of its pulse.</summary>
    [Within(0, 10)] public float imageScaleIncreaseAmount = 1.1f;

    /// <summary>Seconds of each half of the icon pulse.</summary>
    [Within(0, 60)] public float imageAnimationDuration = 0.3f;

    /// <summary>Hold of the Normal animation between growing and shrinking.</summary>
    [Within(0, 60)] public float waitingDurationBeforeAmountChangeOnNormalAnim = 0.25f;

    /// <summary>Flying images per burst.</summary>
    [Within(0, 200)] public int flyingCurrencyAmountToBeCreated = 15;

    /// <summary>Radius of the scatter around the start point, in UI units.</summary>
    [Within(0, 5000)] public float randomPositionRadius = 250f;
    [Within(0, 60)] public float randomPositionMoveDuration = 0.7f;

    /// <summary>Random start delay of each scatter move: x the shortest, y the longest.</summary>
    public Vector2 randomPositionMoveDelayRange = new(0.01f, 0.15f);
    [Within(0, 60)] public float currencyImagePositionMoveDuration = 0.6f;

    /// <summary>Random start delay of each flight into the icon: x the shortest, y the longest.</summary>
    public Vector2 currencyImagePositionMoveDelayRange = new(0.01f, 0.15f);

    /// <summary>Uniform scale a flying image reaches on its way into the icon.</summary>
    [Within(0, 10)] public float flyingCurrencyImageReachScale = 1f;

    public Ease movingEase = Ease.InOutSine;

    /// <summary>Loads from the assets folder found next to or above the program.</summary>
    public static PanelWithCurrencyAmountsSettings Load() => Load(AssetDirectory.Locate());

    /// <summary>
    /// Reads assets/currency-counters.json. Every field is required and checked for type and range; the first
    /// fault throws a <see cref="GameDataException"/> naming the file and the field.
    /// </summary>
    public static PanelWithCurrencyAmountsSettings Load(string assetsDirectory)
        => DataFiles.Read<PanelWithCurrencyAmountsSettings>(assetsDirectory, FileName);
}
