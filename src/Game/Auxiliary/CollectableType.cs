namespace Wreckway.Game.Auxiliary;

/// <summary>Kinds of things a character collects.</summary>
public enum CollectableType
{
    None = 0,
    ThrashChunk = 5,
    StackableCable = 10,
}
