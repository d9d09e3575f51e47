using System.Globalization;
using Tessary.Scene;
using Tessary.UI;

/// <summary>
/// The small tags that rise from a merge as it lands: "+N" in the number mode, the rank reached in the name modes.
/// A tag starts on the top edge of its tile, clear of the tile's name, and rises into the gap above it while it
/// fades. A fixed set of tags is reused in turn (the oldest gives way when all are in the air); they take no input,
/// so a swipe starting on one still reaches the board. When the game pauses, the tags in the air are taken down:
/// none stays frozen over the board behind the pause menu.
/// </summary>
public sealed class MergeFloats : Behaviour
{
    public const float RiseSeconds = 0.7f;
    private const float RisePixels = 50, HoldFraction = 0.3f, TagHeight = 44;

    /// <summary>How far above its tile's centre a tag starts: the tile's top edge.</summary>
    public const float StartAbove = 70;

    private Slot[] slots = [];
    private int next;
    private readonly Dictionary<int, string> gains = new();

    private sealed class Slot(SceneObject root, GroupAlpha group, TextLabel label)
    {
        public readonly SceneObject Root = root;
        public readonly GroupAlpha Group = group;
        public readonly TextLabel Label = label;
        public Vec3 From;
        // The start and the whole rise in the parent's space, worked out once: a step then sets the anchored
        // position only, with no conversion from the world.
        public Vec2 FromAnchored, Rise;
        public float Elapsed = RiseSeconds;
    }

    /// <summary>Builds the tags in a layer of their own under <paramref name="parent"/>, drawn over what came before.</summary>
    public static MergeFloats Build(SceneObject parent, int count)
    {
        var layer = SceneKit.Fill(parent, "MergeFloats");
        var floats = layer.AddComponent<MergeFloats>();
        floats.slots = new Slot[count];
        for (int i = 0; i < count; i++)
        {
            var tag = SceneKit.Box(layer, $"Float{i}", 0, 0, 170, TagHeight);
            var group = tag.AddComponent<GroupAlpha>();
            group.Alpha = 0;
            group.Interactable = false;
            group.BlocksPointer = false;
            SceneKit.AddImage(tag, Palette.Ink.WithAlpha(0.85f), TagHeight / 2, 2, Palette.Gold.WithAlpha(0.9f));
            var text = SceneKit.Fill(tag, "Text", 4);
            var label = SceneKit.AddLabel<TextLabel>(text, "", 32, Palette.GoldPale, bold: true);
            label.BestFit = true;
            label.MinFontSize = 16;
            label.Wrap = false;
            tag.SetActive(false);
            floats.slots[i] = new Slot(tag, group, label);
        }
        return floats;
    }

    /// <summary>How many tags are in the air now.</summary>
    public int Rising
    {
        get
        {
            int n = 0;
            foreach (var s in slots) if (s.Root.ActiveSelf) n++;
            return n;
        }
    }

    /// <summary>The text of the tag shown most recently; empty before any.</summary>
    public string LatestText => slots.Length == 0 ? "" : slots[(next + slots.Length - 1) % slots.Length].Label.Text;

    /// <summary>Starts a tag rising from a tile that has just received a merge.</summary>
    public void Show(Tile tile)
    {
        if (slots.Length == 0) return;
        var slot = slots[next];
        next = (next + 1) % slots.Length;
        slot.Label.Text = TextFor(tile);
        slot.From = tile.Transform.Position + new Vec3(0, StartAbove, 0);
        slot.Elapsed = 0;
        slot.Root.SetActive(true);
        var t = slot.Root.Transform;
        t.Position = slot.From;
        if (t is RectTransform r)
        {
            slot.FromAnchored = r.AnchoredPosition;
            var top = slot.From + new Vec3(0, RisePixels, 0);
            var d = t.Parent is { } p ? p.WorldToLocal(top) - p.WorldToLocal(slot.From) : top - slot.From;
            slot.Rise = new Vec2(d.x, d.y);
        }
        Place(slot);
    }

    private string TextFor(Tile tile)
    {
        var state = tile.state;
        if (tile.gameMode != GameMode.Classics) return state.NameIn(tile.gameMode);
        if (!gains.TryGetValue(state.number, out var text))
        {
            text = "+" + state.number.ToString(CultureInfo.InvariantCulture);
            gains[state.number] = text;
        }
        return text;
    }

    protected override void OnFrame()
    {
        // A paused game stops the clock: a tag would hang over the board until the game resumes.
        if (Engine.TimeScale == 0)
        {
            Clear();
            return;
        }
        float dt = Engine.Clock.FrameTime;
        foreach (var slot in slots)
        {
            if (!slot.Root.ActiveSelf) continue;
            slot.Elapsed += dt;
            if (slot.Elapsed >= RiseSeconds)
            {
                slot.Root.SetActive(false);
                continue;
            }
            Place(slot);
        }
    }

    private static void Place(Slot slot)
    {
        float t = Math.Clamp(slot.Elapsed / RiseSeconds, 0f, 1f);
        float rise = 1 - (1 - t) * (1 - t);
        if (slot.Root.Transform is RectTransform r) r.AnchoredPosition = slot.FromAnchored + slot.Rise * rise;
        else slot.Root.Transform.Position = slot.From + new Vec3(0, RisePixels * rise, 0);
        slot.Group.Alpha = t < HoldFraction ? 1 : 1 - (t - HoldFraction) / (1 - HoldFraction);
        float k = t < 0.15f ? 0.8f + 0.2f * (t / 0.15f) : 1;
        slot.Root.Transform.LocalScale = new Vec3(k, k, 1);
    }

    /// <summary>Takes every tag down at once (a new game, a cleared board).</summary>
    public void Clear()
    {
        foreach (var slot in slots) slot.Root.SetActive(false);
    }
}
