using Tessary.Assets;

/// <summary>The music catalogue: one config per entry of the settings' instrument list. The first config of an id wins.</summary>
public sealed class DataConfig : IValidatedAsset
{
    public MusicSheetConfig[] musicSheetConfigs = [];

    public string? Validate()
    {
        if (musicSheetConfigs is null) return "field 'musicSheetConfigs' is missing";
        for (int i = 0; i < musicSheetConfigs.Length; i++)
            if (musicSheetConfigs[i] is null) return $"field 'musicSheetConfigs[{i}]': an entry is expected, not null";
        return null;
    }
}

/// <summary>One catalogue entry: the id a sheet is chosen by and the path of its <see cref="MusicSheetData"/>.</summary>
public sealed class MusicSheetConfig
{
    public int id;
    public string name = "";
    public string path = "";
}
