using System.Text.Json.Serialization;
using Tessary;
using Tessary.Assets;

/// <summary>
/// One tile level: its number (its identity outside the board), two display names with the rank each stands for
/// (the civil grade, the troop's unit), and two colours.
/// </summary>
public sealed class TileState : IValidatedAsset, INamedAsset
{
    [JsonRequired] public int number;
    [JsonRequired] public string official = "";
    /// <summary>The civil grade of the official post, such as 从九品; may be empty.</summary>
    public string grade = "";
    [JsonRequired] public string troops = "";
    /// <summary>The unit the troop rank commands, such as 伍（5人）; may be empty.</summary>
    public string tier = "";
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

    /// <summary>The name a tile of this level shows in a mode: its title, its rank, or its number in the classic game.</summary>
    public string NameIn(GameMode mode) => mode switch
    {
        GameMode.Official => official,
        GameMode.Troops => troops,
        _ => number.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    public override string ToString() => $"TileState({number})";
}
