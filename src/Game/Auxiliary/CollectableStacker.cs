using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;

namespace Wreckway.Game.Auxiliary;

/// <summary>
/// The stack of collected items on a character's back. Its trigger reactions are empty, so as it
/// stands nothing reaches the operations below; they are kept, and tested, for when something does.
/// </summary>
public sealed class CollectableStacker : Component
{
    public float distanceBetweenStackElements = 0.2f;
    public int stackCapacity = 20;
    public GameObject? stackParent;
    public float detachCollectibleInterval = 0.05f;
    public float takeMetalInterval = 0.05f;
    public readonly List<Collectable> collectableList = new();
    public float maxTextShowUpInterval = 3f;
    public GameObject? maxText;

    // Part of the item's data; nothing sets it yet.
#pragma warning disable CS0169, CS0649
    private float _lastDetachedTime;
    private float _lastMetalTakenTime;
#pragma warning restore CS0169, CS0649
    private int _totalStackCount;
    private float _lastMaxTextShownTime;

    public int TotalStackCount => _totalStackCount;

    protected override void OnTriggerEnter(Collider other) { }
    protected override void OnTriggerStay(Collider other) { }
    protected override void OnTriggerExit(Collider other) { }

    internal void CollectCollectable(Collectable c)
    {
        collectableList.Add(c);
        _totalStackCount++;
    }

    internal bool IsCollectibleTypeExists(CollectableType t)
    {
        for (int i = 0; i < collectableList.Count; i++) if (collectableList[i].collectableType == t) return true;
        return false;
    }

    /// <summary>Takes the last item of a kind off the list (the count stays as it was); null if there is none.</summary>
    internal Collectable? DetachLastCollectableOfType(CollectableType t)
    {
        for (int i = collectableList.Count - 1; i >= 0; i--)
        {
            if (collectableList[i].collectableType != t) continue;
            var c = collectableList[i];
            collectableList.RemoveAt(i);
            ReOrderStackPositions();
            return c;
        }
        return null;
    }

    private void ReOrderStackPositions() { }

    internal Vector3 GetStackElementLocation(int i) => new(0f, distanceBetweenStackElements * i, 0f);

    internal Vector3 GetNextStackElementLocation() => GetStackElementLocation(_totalStackCount);

    internal bool IsStackFull()
    {
        if (stackCapacity != _totalStackCount) return false;
        TryShowMaxTextWithAnimation();
        return true;
    }

    private void TryShowMaxTextWithAnimation()
    {
        if (Time.Time - _lastMaxTextShownTime < maxTextShowUpInterval) return;
        _lastMaxTextShownTime = Time.Time;
        if (maxText is null) return;
        maxText.SetActive(true);
        var text = maxText;
        Engine.Tweens.DelayedCall(1.5f, () => { if (text.IsAlive) text.SetActive(false); });
    }
}
