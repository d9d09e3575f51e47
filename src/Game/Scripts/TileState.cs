using System.Text.Json.Serialization;
using Tessary;
using Tessary.Assets;

/// <summary>One tile level: its number (its identity outside the board), two display names and two colours.</summary>
public sealed class TileState : IValidatedAsset, INamedAsset
{
    [JsonRequired] public int number;
    [JsonRequired] public string official = "";
    [JsonRequired] public string troops = "";
    public Rgba backgroundColor = Rgba.White;
    public Rgba textColor = Rgba.Black;

    string INamedAsset.AssetPath { get; set; } = "";

    public string? Validate()
    {
        if (number <= 0) return $"field 'number': must be a positive whole number, not {number}";
        if (official is null) return "field 'official' is missing";
        if (troops is null) return "field 'troops' is missing";
        return null;
    }

    public override string ToString() => $"TileState({number})";
}
