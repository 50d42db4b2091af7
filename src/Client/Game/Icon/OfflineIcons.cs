using sharedModels;

namespace Game.Icon;

/// <summary>The bots of every match entry, indexed by the entry's position in the menu.</summary>
public sealed class OfflineIcons
{
    public OfflineIcon[] OfflineIconsModel = Array.Empty<OfflineIcon>();

    /// <summary>The computer players' levels of the entry at <paramref name="entry"/>; Easy when it has no record.</summary>
    public TableLevels LevelsFor(int entry) =>
        TableLevels.ForEntry(entry >= 0 && entry < OfflineIconsModel.Length ? OfflineIconsModel[entry].levelNumber : 0);
}
