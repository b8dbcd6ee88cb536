using System.Text.Json.Serialization;
using Wreckway.Game.Content;
using Wreckway.Game.Economy;
using Wreckway.Game.Progress;
using Wreckway.Game.UI;

namespace Wreckway.Game.Data;

/// <summary>
/// The data files' records, described to the serializer at build time: reading them at start then needs
/// no reflection over the records, which is most of what the first read of a file costs.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(TuningValues))]
[JsonSerializable(typeof(UpgradeDataHolder))]
[JsonSerializable(typeof(ItemUnlockSettings))]
[JsonSerializable(typeof(PanelWithCurrencyAmountsSettings))]
[JsonSerializable(typeof(LevelDesign))]
[JsonSerializable(typeof(LevelOrderFile))]
[JsonSerializable(typeof(ProgressSettings.ProgressFile))]
internal sealed partial class DataFileContext : JsonSerializerContext;
