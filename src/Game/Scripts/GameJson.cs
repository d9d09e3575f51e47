using System.Text.Json.Serialization;
using Tessary.Assets;

/// <summary>
/// Source-generated JSON contracts for the game's data files. Fields keep their names in the files; an enum in
/// them is written by name through the converter it names itself (<see cref="EnumNameConverter{T}"/>).
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, Converters = new[] { typeof(RgbaJsonConverter), typeof(SoundClipPathConverter) },
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(TileState))]
[JsonSerializable(typeof(RoleData))]
[JsonSerializable(typeof(DataConfig))]
[JsonSerializable(typeof(MusicSheetData))]
[JsonSerializable(typeof(MusicScaleData))]
[JsonSerializable(typeof(ScoreSongs))]
[JsonSerializable(typeof(ScoreLyrics))]
public sealed partial class GameJson : JsonSerializerContext
{
    /// <summary>Registers every data kind of the game with an asset loader.</summary>
    public static void RegisterKinds(AssetLoader assets)
    {
        assets.RegisterKind("TileState", Default.TileState);
        assets.RegisterKind("RoleData", Default.RoleData);
        assets.RegisterKind("DataConfig", Default.DataConfig);
        assets.RegisterKind("MusicSheetData", Default.MusicSheetData);
        assets.RegisterKind("MusicScaleData", Default.MusicScaleData);
        assets.RegisterKind("ScoreSongs", Default.ScoreSongs);
        assets.RegisterKind("ScoreLyrics", Default.ScoreLyrics);
    }
}
