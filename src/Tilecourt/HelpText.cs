using Automation;
using Tessary;

namespace Tilecourt;

/// <summary>The full --help: usage, every option, the script commands, the key names and the widgets' names.</summary>
public static class HelpText
{
    public static string Build()
    {
        var sb = new System.Text.StringBuilder();
        sb.AppendLine(Options.Usage).AppendLine();
        sb.AppendLine(Options.OptionHelp);
        sb.Append(ScriptHelp.Commands).AppendLine();
        sb.AppendLine("Key names (key NAME):");
        sb.AppendLine(List(InputScript.KeyNames));
        var widgets = WidgetNames();
        sb.AppendLine("Names for click, select and slide (each while its screen shows):");
        sb.Append(widgets.Count > 0 ? List(widgets) : $"  not listed: no game data at {EngineOptions.DataBesideProgram}");
        return sb.ToString();
    }

    // The names come from the game's own scene, built once without a window, so the list is never out of date.
    private static List<string> WidgetNames()
    {
        if (!Directory.Exists(EngineOptions.DataBesideProgram)) return [];
        var engine = new Engine(new EngineOptions { DataRoot = EngineOptions.DataBesideProgram });
        MainScene.Register(engine);
        engine.LoadScene(MainScene.Name);
        return ScriptHelp.WidgetNames(engine);
    }

    // Names separated by commas, indented, in lines that fit a terminal's 80 columns.
    private static string List(IEnumerable<string> names)
    {
        var sb = new System.Text.StringBuilder("  ");
        int lineStart = 0;
        foreach (var name in names)
        {
            if (sb.Length > 2)
            {
                sb.Append(',');
                if (sb.Length - lineStart + name.Length + 1 > 80)
                {
                    sb.Append("\n  ");
                    lineStart = sb.Length - 2;
                }
                else sb.Append(' ');
            }
            sb.Append(name);
        }
        return sb.ToString();
    }
}
