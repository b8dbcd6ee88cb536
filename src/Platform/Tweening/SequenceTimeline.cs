namespace Wreckway.Platform.Tweening;

/// <summary>
/// The timeline of a sequence: nested tweens and callbacks placed at times, kept in order of their
/// start. Moving forward plays every child the position has reached and not yet finished (a finished
/// child is not written again, so a later child animating the same value wins); moving back (an ease
/// that overshoots) winds children back in reverse order. A callback fires when the position reaches it.
/// </summary>
internal sealed partial class TweenCore
{
    internal readonly List<TweenCore> Children = new();
    private float _timelinePosition;
    private float _appendAt;
    private float _lastPlacedAt;

    private void ResetTimeline()
    {
        Children.Clear();
        _timelinePosition = -1f;
        _appendAt = 0f;
        _lastPlacedAt = 0f;
    }

    internal float AppendPosition => _appendAt;
    internal float LastPlacedAt => _lastPlacedAt;

    internal void Place(TweenCore child, float at)
    {
        child.Parent = this;
        child.StartAt = at;
        int index = Children.Count;
        while (index > 0 && Children[index - 1].StartAt > at) index--;
        Children.Insert(index, child);
        _lastPlacedAt = at;
        float end = at + child.Span;
        if (end > _appendAt) _appendAt = end;
        Duration = _appendAt;
        if (OwnerObject is null && OwnerComponent is null)
        {
            // A sequence of an object's tweens ends with that object, like its tweens would.
            OwnerObject = child.OwnerObject;
            OwnerComponent = child.OwnerComponent;
        }
    }

    internal void AddInterval(float seconds)
    {
        _lastPlacedAt = _appendAt;
        _appendAt += MathF.Max(0f, seconds);
        Duration = _appendAt;
    }

    private void RewindTimeline()
    {
        for (int i = 0; i < Children.Count; i++) Children[i].RewindForReplay();
        _timelinePosition = -1f;
    }

    private void TimelineGoto(float to)
    {
        float from = _timelinePosition;
        var children = Children;
        if (to >= from)
        {
            for (int i = 0; i < children.Count; i++)
            {
                var c = children[i];
                if (c.Done || c.StartAt > to + Epsilon) continue;
                if (c.IsOwnerDead) { c.Done = true; continue; }
                if (c.Goto(to - c.StartAt))
                {
                    c.Done = true;
                    c.CompleteAction?.Invoke();
                }
                if (IsStopped) return;
            }
        }
        else
        {
            for (int i = children.Count - 1; i >= 0; i--)
            {
                var c = children[i];
                if (c.StartAt > from + Epsilon || c.IsOwnerDead) continue;
                if (c.Done && to >= c.StartAt + c.Span - Epsilon) continue;
                c.Done = false;
                c.Goto(MathF.Max(0f, to - c.StartAt));
            }
        }
        _timelinePosition = to;
    }
}
