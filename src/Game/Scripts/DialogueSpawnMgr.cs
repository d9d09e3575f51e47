using Tessary;
using Tessary.Scene;

/// <summary>
/// Makes floating lines of speech from a template, as children of its own object; with a pool, a line that has faded
/// out goes back to it and is taken again for a later line.
/// </summary>
public sealed class DialogueSpawnMgr : Behaviour
{
    public SceneObject? textTemplate;
    public ObjectPool? linePool;

    public DialogueText? SpawnText(string content, Vec2 position)
    {
        if (textTemplate is null)
        {
            Engine.Log.Error("文本预制体未设置！");
            return null;
        }
        // One spoken line at a time: a line still floating gives way, so two never sit on top of each other.
        foreach (var older in Owner.GetComponentsInChildren<DialogueText>(includeInactive: true)) older.FadeAway();
        var copy = NewLine(textTemplate);
        copy.Rect.AnchoredPosition = position;
        var text = copy.GetComponent<DialogueText>();
        if (text is null) return null;
        text.SetResting(position);
        text.Initialize(content);
        return text;
    }

    // A line from the pool is drawn over the lines still fading, as a new copy is; it starts at the template's size.
    private SceneObject NewLine(SceneObject template)
    {
        if (!linePool.Exists()) return Engine.Copy(template, Owner);
        var line = linePool!.GetObject();
        line.SetParent(Owner);
        if (line.Transform is RectTransform r && template.Transform is RectTransform t) r.Size = t.Size;
        return line;
    }

    /// <summary>Removes every line still floating (a new game starts).</summary>
    public void ClearAll()
    {
        foreach (var text in Owner.GetComponentsInChildren<DialogueText>(includeInactive: true)) text.Remove();
    }

    public DialogueText? SpawnRandomText(string content) =>
        SpawnText(content, new Vec2(Engine.Random.Range(-200, 200), Engine.Random.Range(-150, 150)));
}
