using Tessary;
using Tessary.Scene;
using Tessary.UI;

/// <summary>
/// The look of one gallery entry, beside its <see cref="RoleItem"/>: the kind on every card, the times unlocked on
/// a collected one, and on one not yet collected a darker card with what unlocks it; names in the gallery's colours.
/// </summary>
public sealed class GalleryCard : Behaviour
{
    public GalleryUI gallery = null!;
    public RoleItem item = null!;
    public Image card = null!;
    public TextLabel kindLabel = null!;
    public TextLabel footLabel = null!;
    public TextLabel nameLabel = null!;
    public Rgba collectedColor;
    public Rgba lockedColor;
    private Role? _role;
    private bool _unlocked;
    private bool _drawn;

    protected override void OnAfterFrame()
    {
        // The entry paints its name afresh each time it is given a role, so the gallery's colour is laid over it.
        if (item.role is { } shown) nameLabel.Color = shown.roleType == RoleType.Emperor ? Palette.Gold : Palette.Paper;
        if (_drawn && ReferenceEquals(item.role, _role) && item.isUnlock == _unlocked) return;
        _drawn = true;
        _role = item.role;
        _unlocked = item.isUnlock;
        kindLabel.Text = _role is null ? "" : OfferHeading.Name(_role.roleType);
        card.Color = _unlocked ? collectedColor : lockedColor;
        if (_role is null) footLabel.Text = "";
        else if (_unlocked) footLabel.Text = $"解锁 {RoleCollection.Of(Engine.Prefs, Engine.Log).TimesUnlocked(_role.name)} 次";
        else footLabel.Text = gallery.ShortConditions(_role);
    }
}
