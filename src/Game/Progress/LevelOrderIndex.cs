using System.Xml.Serialization;

namespace Wreckway.Game.Progress;

/// <summary>One entry of a level order: the level's ID and a label for people. Entries compare by ID only.</summary>
public class LevelOrderIndex : IEquatable<LevelOrderIndex>
{
    [XmlElement(Order = 1)] public int LevelID;
    [XmlElement(Order = 2)] public string? LevelName;

    public LevelOrderIndex()
    {
    }

    public LevelOrderIndex(int levelID, string? levelName)
    {
        LevelID = levelID;
        LevelName = levelName;
    }

    public bool Equals(LevelOrderIndex? other) => other is not null && other.LevelID == LevelID;
    public override bool Equals(object? obj) => Equals(obj as LevelOrderIndex);
    public override int GetHashCode() => LevelID;
    public override string ToString() => string.IsNullOrEmpty(LevelName) ? LevelID.ToString() : LevelID + "_" + LevelName;
}
