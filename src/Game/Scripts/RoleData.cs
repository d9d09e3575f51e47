using System.Text.Json.Serialization;
using Tessary.Assets;

/// <summary>The kind of a historical role.</summary>
[JsonConverter(typeof(EnumNameConverter<RoleType>))]
public enum RoleType
{
    Emperor = 0,
    Official = 1,
    General = 2,
    Eunuch = 3,
    Concubine = 4,
    Figures = 5,
}

/// <summary>One unlock condition: how many merges must produce a tile of the level numbered <see cref="tileId"/>.</summary>
public sealed class RoleCondition
{
    public int tileId;
    public int count;
}

/// <summary>One historical role: who, of what kind, what unlocks them, and the lines they may speak.</summary>
public sealed class Role
{
    public int id;
    public string name = "";
    public RoleType roleType;
    public RoleCondition[] conditions = [];
    public string description = "";
    public string[] sentences = [];
}

/// <summary>The role catalogue, in the order roles are offered for unlocking.</summary>
public sealed class RoleData : IValidatedAsset
{
    [JsonRequired] public Role[] roles = [];

    /// <summary>Sorts the roles by ascending id (not a stable sort).</summary>
    public void SortRoles() => Array.Sort(roles, (x, y) => x.id.CompareTo(y.id));

    /// <summary>Renumbers the roles 0, 1, 2, … in catalogue order.</summary>
    public void SortRole2()
    {
        for (int i = 0; i < roles.Length; i++) roles[i].id = i;
    }

    /// <summary>A new array with each role's name, in catalogue order.</summary>
    public string[] GetRoleNames()
    {
        var names = new string[roles.Length];
        for (int i = 0; i < roles.Length; i++) names[i] = roles[i].name;
        return names;
    }

    public string? Validate()
    {
        for (int i = 0; i < roles.Length; i++)
        {
            var r = roles[i];
            if (r is null) return $"field 'roles[{i}]': a role is empty";
            r.name ??= "";
            r.description ??= "";
            r.conditions ??= [];
            r.sentences ??= [];
            // A count below 1 or a repeated tile number is odd content but playable (the row is met at once, or the
            // later row replaces the earlier); the content check rejects them, the loader keeps the catalogue.
            for (int k = 0; k < r.conditions.Length; k++)
                if (r.conditions[k] is null) return $"field 'roles[{i}].conditions[{k}]': a condition is empty";
        }
        return null;
    }
}
