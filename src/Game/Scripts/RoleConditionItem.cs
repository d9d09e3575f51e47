using System.Globalization;
using Tessary.Scene;
using Tessary.UI;

/// <summary>One progress row of the role on offer: the tile level's name, the merges still missing, a tick once met.</summary>
public sealed class RoleConditionItem : Behaviour
{
    public RichTextLabel text = null!;
    public RichTextLabel countTxt = null!;
    public Image tickIcon = null!;
    public float barMax;

    /// <summary>Shows a row that is still to be met (a row taken again from its pool comes back so, whatever it showed).</summary>
    public void SetTitle(string id, int count)
    {
        tickIcon.Owner.SetActive(false);
        countTxt.Owner.SetActive(true);
        text.Text = id;
        barMax = count;
        countTxt.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>One merge of this row's level: one fewer missing; once none are missing the row is met.</summary>
    public void CountDown()
    {
        if (barMax > 0) barMax -= 1;
        if (barMax <= 0)
        {
            countTxt.Owner.SetActive(false);
            SoundManager.instance?.PlaySound("Achieved", false);
            SetTick();
        }
        countTxt.Text = ((int)barMax).ToString(CultureInfo.InvariantCulture);
    }

    public void SetTick() => tickIcon.Owner.SetActive(true);

    /// <summary>Shows a kept game's count for this row as it was: the merges still missing, or the tick once met (silently).</summary>
    public void SetRemaining(int left)
    {
        barMax = Math.Max(0, left);
        countTxt.Text = left.ToString(CultureInfo.InvariantCulture);
        bool met = barMax <= 0;
        countTxt.Owner.SetActive(!met);
        tickIcon.Owner.SetActive(met);
    }
}
