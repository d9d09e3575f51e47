using Tessary;
using Tessary.Scene;
using Tessary.UI;

/// <summary>
/// One entry of the role column: the role's name (or a lock while it is locked), and for the role on offer one
/// progress row per condition, counted down as merges arrive.
/// </summary>
public sealed class RoleItem : Behaviour
{
    public static readonly Rgba EmperorColor = new(238 / 255f, 177 / 255f, 116 / 255f, 1);
    // A lighter grey-brown than the catalogue's first one (119, 110, 101), which read at only 3.5:1 on the dark
    // entry: this one keeps its muted look at better than 4.5:1.
    public static readonly Rgba CommonColor = new(168 / 255f, 157 / 255f, 144 / 255f, 1);

    public RichTextLabel roleName = null!;
    public Image icon = null!;
    public Role? role;
    public bool isUnlock;
    private Dictionary<int, RoleConditionItem> allConditions = new();

    public IReadOnlyDictionary<int, RoleConditionItem> Conditions => allConditions;

    protected override void OnCloned(CloneMap map) => allConditions = new Dictionary<int, RoleConditionItem>();

    /// <summary>Adds what each row still misses, by tile number, in the rows' order (none below 0).</summary>
    public void CopyRemaining(List<KeyValuePair<int, int>> into)
    {
        foreach (var (tileId, row) in allConditions) into.Add(new(tileId, Math.Max(0, (int)row.barMax)));
    }

    public void SetRole(Role newRole, bool isunlock)
    {
        DestroyConditions();
        isUnlock = false;
        roleName.Text = "";
        icon.Owner.SetActive(true);
        role = newRole;
        roleName.Color = newRole.roleType == RoleType.Emperor ? EmperorColor : CommonColor;
        roleName.Text = newRole.name;
        roleName.Owner.SetActive(false);
        if (isunlock)
        {
            isUnlock = true;
            ShowRoleInfo();
        }
    }

    public void ShowRoleInfo()
    {
        roleName.Owner.SetActive(true);
        icon.Owner.SetActive(false);
    }

    /// <summary>
    /// Builds one progress row per condition of the role, under a parent the caller gives; the rows name the levels
    /// by the ladder given (the current mode's when none is).
    /// </summary>
    public void SetRoleData(RectTransform rowTemplate, Transform rowParent, Dictionary<int, TileState> idWithTileStates,
        GameMode? ladder = null, ObjectPool? rowPool = null)
    {
        ShowRoleInfo();
        if (role is null) return;
        var names = ladder ?? DataManager.gameMode;
        foreach (var condition in role.conditions)
        {
            bool known = idWithTileStates.TryGetValue(condition.tileId, out var level);
            bool titled = known && names is GameMode.Troops or GameMode.Official;
            // A pooled row is set afresh by its title; one that gets none is a new copy, as the template shows it.
            var row = NewRow(rowTemplate, rowParent, titled ? rowPool : null);
            if (known)
            {
                if (names == GameMode.Troops) row.SetTitle(level!.troops, condition.count);
                else if (names == GameMode.Official) row.SetTitle(level!.official, condition.count);
                row.barMax = condition.count;
            }
            allConditions[condition.tileId] = row;
        }
    }

    private RoleConditionItem NewRow(RectTransform rowTemplate, Transform rowParent, ObjectPool? rowPool)
    {
        if (!rowPool.Exists()) return Engine.Copy(rowTemplate.Owner, rowParent.Owner).GetComponent<RoleConditionItem>()!;
        var o = rowPool!.GetObject();
        o.SetParent(rowParent.Owner);
        return o.GetComponent<RoleConditionItem>()!;
    }

    /// <summary>
    /// Counts a merge that made <paramref name="tileId"/> against each of the role's conditions on that tile; true
    /// when the role's conditions are then all met (the role panel and the carousel count merges alike).
    /// </summary>
    public bool CountMerge(Role role, int tileId)
    {
        foreach (var condition in role.conditions)
        {
            if (condition.tileId != tileId) continue;
            if (SetAndCheckCondition(tileId)) return true;
        }
        return false;
    }

    /// <summary>One merge produced a tile of number <paramref name="id"/>; true once every row is met (or the entry was unlocked).</summary>
    public bool SetAndCheckCondition(int id)
    {
        if (allConditions.TryGetValue(id, out var row)) row.CountDown();
        if (IsUnLockAllConditions())
        {
            isUnlock = true;
            return true;
        }
        return isUnlock;
    }

    public bool IsUnLockAllConditions()
    {
        foreach (var row in allConditions.Values)
            if (row.barMax > 0) return false;
        return true;
    }

    public string[] GetRoleSentecns() => role?.sentences ?? [];

    public string GetRoleWords() => role?.description ?? "";

    /// <summary>Takes the progress rows away: back to the pool they came from, or destroyed.</summary>
    public void DestroyConditions()
    {
        foreach (var row in allConditions.Values)
        {
            if (row.Owner.GetComponent<PooledObject>() is { pool: { } pool } && pool.Exists())
            {
                pool.ReturnObject(row.Owner);
                row.Owner.SetParent(pool.Owner);
            }
            else Engine.DestroyNow(row.Owner);
        }
        allConditions.Clear();
    }
}
