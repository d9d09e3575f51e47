using System.Reflection;

namespace GameTests.Architecture;

/// <summary>
/// The engine's folders are layers: each namespace may use those below it and never one above, so a layer can
/// be read, tested and changed without the ones on top. The root namespace holds the engine itself, which wires
/// every layer together and which every layer may hand around; it is left out of the layering.
/// </summary>
public sealed class NamespaceCycleTests
{
    private const string Root = "Tessary";
    private static readonly Assembly EngineAssembly = typeof(Tessary.Engine).Assembly;

    [Fact]
    public void The_engines_namespaces_form_no_cycle()
    {
        var edges = NamespaceEdges();
        var cycles = Cycles(edges);
        // Names every use that keeps a cycle closed, so the message says what to move.
        var why = edges
            .Where(e => cycles.Any(c => c.Contains(Short(e.Key.From)) && c.Contains(Short(e.Key.To))))
            .Select(e => $"\n  {Short(e.Key.From)} -> {Short(e.Key.To)}: {e.Value}");
        Assert.True(cycles.Count == 0,
            "namespaces that use each other: " + string.Join("; ", cycles.Select(c => string.Join(", ", c))) + string.Concat(why));
    }

    [Fact]
    public void The_root_namespace_holds_only_the_engine_and_how_it_is_built()
    {
        var inRoot = EngineAssembly.GetTypes()
            .Where(t => t.Namespace == Root && t.DeclaringType is null && !t.Name.StartsWith('<'))
            .Select(t => t.Name).Order().ToList();
        Assert.All(inRoot, n => Assert.StartsWith("Engine", n));
    }

    [Fact]
    public void The_cycle_check_sees_references_made_in_method_bodies_and_lambdas()
    {
        // A guard on the reader itself: a cycle hidden in code (not in a signature) must still show.
        var used = TypeReferences.Of(typeof(Fixture)).ToList();
        Assert.Contains(typeof(System.Text.StringBuilder), used);
        Assert.Contains(typeof(System.Globalization.CultureInfo), used);
    }

    private static class Fixture
    {
        public static int Body() => new System.Text.StringBuilder().Length;
        public static Func<string> Lambda() => () => System.Globalization.CultureInfo.InvariantCulture.Name;
    }

    private static string Short(string ns) => ns.Length > Root.Length ? ns[(Root.Length + 1)..] : ns;

    /// <summary>From namespace, to namespace, and one example use that makes the edge.</summary>
    private static Dictionary<(string From, string To), string> NamespaceEdges()
    {
        var edges = new Dictionary<(string, string), string>();
        foreach (var type in EngineAssembly.GetTypes().Where(t => t.DeclaringType is null))
        {
            var from = type.Namespace;
            if (from is null || from == Root) continue;
            foreach (var used in TypeReferences.Of(type))
            {
                if (used.Assembly != EngineAssembly) continue;
                var to = TypeReferences.Outermost(used).Namespace;
                if (to is null || to == Root || to == from) continue;
                edges.TryAdd((from, to), $"{type.Name} uses {TypeReferences.Outermost(used).Name}");
            }
        }
        return edges;
    }

    /// <summary>Each strongly connected group of more than one namespace, as a list of short names.</summary>
    private static List<List<string>> Cycles(Dictionary<(string From, string To), string> edges)
    {
        var next = edges.Keys.GroupBy(e => e.From).ToDictionary(g => g.Key, g => g.Select(e => e.To).ToList());
        var nodes = edges.Keys.SelectMany(e => new[] { e.From, e.To }).Distinct().Order().ToList();
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var groups = new List<List<string>>();

        void Visit(string n)
        {
            index[n] = low[n] = index.Count;
            stack.Push(n);
            foreach (var m in next.GetValueOrDefault(n) ?? [])
            {
                if (!index.ContainsKey(m)) { Visit(m); low[n] = Math.Min(low[n], low[m]); }
                else if (stack.Contains(m)) low[n] = Math.Min(low[n], index[m]);
            }
            if (low[n] != index[n]) return;
            var group = new List<string>();
            string top;
            do { top = stack.Pop(); group.Add(Short(top)); } while (top != n);
            if (group.Count > 1) groups.Add(group);
        }

        foreach (var n in nodes)
            if (!index.ContainsKey(n)) Visit(n);
        return groups;
    }
}
