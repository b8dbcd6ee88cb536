using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Wreckway.Platform.Physics;

/// <summary>
/// Grows Jitter's tree of shapes ahead of play. The tree keeps its nodes in an array that doubles when
/// it is full, and a list of the shapes in it; neither shrinks. Placeholder shapes far below the world
/// are added and taken out again, which leaves both large enough for the shapes still to come.
/// </summary>
internal sealed class TreeReserve
{
    // Far from anything, and apart from each other, so that a placeholder overlaps nothing.
    private const float Depth = -1.0e5f, Spacing = 4f;

    private readonly List<Placeholder> _placeholders = new();
    private int _reservedFor;

    /// <summary>Makes room for <paramref name="shapes"/> shapes in the tree at once (a no-op once it has been made).</summary>
    public void Reserve(DynamicTree tree, int shapes)
    {
        if (shapes <= _reservedFor) return;
        int add = shapes - tree.Proxies.Count;
        _reservedFor = shapes;
        if (add <= 0) return;
        while (_placeholders.Count < add) _placeholders.Add(new Placeholder(_placeholders.Count));
        for (int i = 0; i < add; i++) tree.AddProxy(_placeholders[i], active: false);
        for (int i = add - 1; i >= 0; i--) tree.RemoveProxy(_placeholders[i]);
    }

    private sealed class Placeholder : IDynamicTreeProxy
    {
        public Placeholder(int index)
        {
            var at = new JVector(index * Spacing, Depth, 0f);
            WorldBoundingBox = new JBoundingBox(at, at + new JVector(0.1f));
        }

        public int NodePtr { get; set; } = -1;
        public JVector Velocity => JVector.Zero;
        public JBoundingBox WorldBoundingBox { get; }
        public int SetIndex { get; set; } = -1;
    }
}
