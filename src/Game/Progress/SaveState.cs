using System.Xml.Serialization;

namespace Wreckway.Game.Progress;

/// <summary>
/// Everything the player has achieved, saved whole as one encrypted text. Field order and names are the
/// save format: the XML elements carry exactly these names, in this order.
/// </summary>
public class SaveState
{
    /// <summary>True until the level manager has run its first-start set-up.</summary>
    [XmlElement(Order = 1)] public bool isFirstPlay;
    /// <summary>Level last chosen while following the designed order.</summary>
    [XmlElement(Order = 2)] public int lastLevelID;
    [XmlElement(Order = 3)] public int previousLevelID;
    /// <summary>Level last chosen once the designed order was finished; negative until then.</summary>
    [XmlElement(Order = 4)] public int lastRandomLevelID;
    /// <summary>1-based number of the level the player is on.</summary>
    [XmlElement(Order = 5)] public int levelCounter;
    /// <summary>Added or moved levels not yet completed; served before the normal choice.</summary>
    [XmlArray(Order = 6)] public List<int> newOrOrderChangedLevels = new();
    /// <summary>The level order in force at the last start.</summary>
    [XmlArray(Order = 7)] public List<LevelOrderIndex> levelOrder = new();
    /// <summary>Completed level IDs, each once, in completion order.</summary>
    [XmlArray(Order = 8)] public List<int> completedLevels = new();
    /// <summary>Unused; stays absent so that it is never written.</summary>
    [XmlElement(Order = 9)] public string? levelOrderText;
    [XmlElement(Order = 10)] public bool isTutorialShown;
    [XmlElement(Order = 11)] public int currentCurrencyAmount;
    /// <summary>Level of each upgrade at index (type - 1); absent until a fresh save fills it.</summary>
    [XmlArray(Order = 12)] public List<int>? upgradeLevels;

    public const int UpgradeSlots = 10;

    private bool _upgradeLevelsRead;

    /// <summary>
    /// Tells the serialiser whether to write <see cref="upgradeLevels"/>, and tells us whether it read one:
    /// it fills in an empty list either way, but a record without the element must read back without it.
    /// </summary>
    [XmlIgnore, System.ComponentModel.EditorBrowsable(System.ComponentModel.EditorBrowsableState.Never)]
    public bool upgradeLevelsSpecified
    {
        get => upgradeLevels is not null;
        set => _upgradeLevelsRead = value;
    }

    /// <summary>Called by <see cref="Helper.Deserialize{T}"/> once the XML has been read.</summary>
    internal void AfterXmlRead()
    {
        if (!_upgradeLevelsRead) upgradeLevels = null;
        _upgradeLevelsRead = false;
    }

    /// <summary>The values of a first start. Money, level IDs and lists of an existing record stay.</summary>
    public void LoadPreCreatedSaveState()
    {
        isFirstPlay = true;
        lastRandomLevelID = -1;
        levelCounter = 1;
        upgradeLevels = new List<int>(UpgradeSlots);
        for (int i = 0; i < UpgradeSlots; i++) upgradeLevels.Add(1);
        isTutorialShown = false;
    }
}
