using System.Text.Json.Serialization;
using Ach;
using Styles;
using Tessary.Engine;

[assembly: JsonContext(typeof(Tessary.GameJsonContext))]

namespace Tessary;

/// <summary>The serializer metadata of the game's stored records and data items, made when the game is built.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(PlayerData))]
[JsonSerializable(typeof(GameState))]
[JsonSerializable(typeof(UndoStack))]
[JsonSerializable(typeof(SceneController.OrderList))]
[JsonSerializable(typeof(ErrorManager.LogInfo))]
[JsonSerializable(typeof(UserAnalyticData))]
[JsonSerializable(typeof(LocalGamesService.StoredProgress))]
[JsonSerializable(typeof(BaseAch))]
[JsonSerializable(typeof(StyleData))]
[JsonSerializable(typeof(TileContentData))]
[JsonSerializable(typeof(ShapeDataObject))]
[JsonSerializable(typeof(StageData))]
[JsonSerializable(typeof(StoreLinks))]
[JsonSerializable(typeof(GameplaySceneValues))]
internal sealed partial class GameJsonContext : JsonSerializerContext;
