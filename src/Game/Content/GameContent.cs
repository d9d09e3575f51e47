using System.Runtime.CompilerServices;
using Tessary;

/// <summary>
/// The game's data as it loads, checked once per engine: the ladder of tile levels (empty when it is broken, with
/// the reason, and then no game starts) and the role catalogue without the roles that cannot be played.
/// </summary>
public sealed class GameContent
{
    public const string TilesFolder = "Tiles", RolesPath = "Roles/Roles";

    private static readonly ConditionalWeakTable<Engine, GameContent> Loaded = new();

    private GameContent(TileState[] levels, string? ladderError, RoleData? roles)
    {
        Levels = levels;
        LadderError = ladderError;
        Roles = roles;
    }

    /// <summary>The tile levels, lowest first; empty when they do not make a ladder.</summary>
    public TileState[] Levels { get; }

    /// <summary>Why the tile levels do not make a ladder (a file and a field), or none.</summary>
    public string? LadderError { get; }

    /// <summary>The role catalogue with its playable roles; none when the file is missing or broken.</summary>
    public RoleData? Roles { get; }

    /// <summary>The checked data of an engine's data folder, loaded on the first call (from any one thread).</summary>
    public static GameContent For(Engine engine) => Loaded.GetValue(engine, Load);

    private static GameContent Load(Engine engine)
    {
        GameJson.RegisterKinds(engine.Assets);
        var assets = engine.Assets;
        var errors = new List<string>();
        var levels = assets.LoadAll<TileState>(TilesFolder, errors);
        levels.Sort((a, b) => a.number.CompareTo(b.number));
        // A level file that did not load leaves a gap: its own error is the one to show.
        var ladderError = errors.Count > 0 ? errors[0] : TileLadder.Check(levels, TileLadder.FilesOf(assets), Path.Combine(assets.Root, TilesFolder));
        if (ladderError is not null)
        {
            engine.Log.Error($"The tile levels do not make a ladder, so no game can start: {ladderError}");
            levels.Clear();
        }

        var rolesFile = Path.Combine(assets.Root, RolesPath + ".json");
        var roles = assets.Load<RoleData>(RolesPath);
        if (roles is null)
        {
            // A broken file has had its own error; a missing one is named here.
            if (assets.ErrorOf(RolesPath) is null) engine.Log.Error($"角色数据未初始化: {rolesFile} is missing.");
        }
        else
        {
            RoleCatalogueCheck.Filter(roles, levels, rolesFile, engine.Log);
            if (roles.roles.Length == 0) engine.Log.Error($"角色数据未初始化: {rolesFile} holds no playable roles.");
        }
        return new GameContent(levels.ToArray(), ladderError, roles);
    }
}
