namespace Wreckway.Desktop.Rendering;

/// <summary>How many vertices a round shape is drawn with: the fewer, the smaller it is on the screen.</summary>
public enum MeshDetail
{
    /// <summary>The smooth mesh, for what is near and large on the screen.</summary>
    Full,
    /// <summary>Six sides around: what is a few metres off, or small.</summary>
    Coarse,
    /// <summary>Four sides around, for round parts a few pixels across (a far crowd's limbs and heads).</summary>
    Tiny,
}
