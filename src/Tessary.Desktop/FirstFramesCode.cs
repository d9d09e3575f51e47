using System.Runtime.InteropServices;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Tessary.Input;
using Tessary.Text;

namespace Tessary.Desktop;

/// <summary>
/// The runtime compiles the framework's generic collections over our own value types (draw commands, rectangles,
/// text lines, input records, sound samples) when they are first used: such code cannot be compiled ahead of time
/// with the program. Used first by the window thread, it would be compiled there, in the first frames, on the way to
/// the first picture (or, for the closing, on a quick run's way out). <see cref="Compile"/> runs the same collection
/// code once, on fresh collections of its own, on a thread of the pool while the window opens, so that the window
/// thread finds it compiled. It touches nothing outside itself.
/// </summary>
internal static class FirstFramesCode
{
    public static void Compile()
    {
        // The renderer: the frame's draw commands, the rectangles it draws and covers, the command ranges.
        var commands = new List<DrawCommand>(1) { default };
        _ = commands[0];
        _ = commands.Count;
        commands.Clear();
        var rects = new List<Rectangle>(1) { default };
        rects.AddRange(rects);
        foreach (var r in rects) _ = r;
        _ = rects[0];
        rects.CopyTo(new Rectangle[rects.Count], 0);
        rects.RemoveRange(0, 1);
        rects.Clear();
        var ranges = new List<(int, int)>(1) { default };
        _ = ranges[0];
        ranges.Clear();

        // Corner textures by radius and ring, text ascents by family and size: filled, grown, read, emptied.
        var corners = new Dictionary<(int, int), Texture2D?>();
        for (int i = 0; i < 4; i++) corners[(i, 0)] = null;
        corners.TryGetValue((0, 0), out _);
        foreach (var t in corners.Values) _ = t;
        corners.Clear();
        var ascents = new Dictionary<(FontSystem?, float), float>();
        for (int i = 0; i < 4; i++) ascents[(null, i)] = i;
        ascents.TryGetValue((null, 0), out _);
        _ = ascents.Count;

        // Text layout's lines.
        var lines = new List<TextLine>();
        for (int i = 0; i < 5; i++) lines.Add(default);
        foreach (var l in lines) _ = l;
        _ = lines[0];

        // Each update's input: mouse button changes, touches, keys and wheel turns.
        var changes = new List<SdlMouseButtons.Change>();
        changes.AddRange(changes);
        foreach (var c in changes) _ = c;
        changes.Clear();
        new List<Touch>().RemoveAll(static t => t.Phase == TouchPhase.Ended);
        var keys = new List<Key>();
        keys.AddRange(keys);
        _ = new List<Keys>().Contains(Keys.None);
        var wheel = new List<WheelTurn>();
        wheel.AddRange(wheel);

        // The music stream that starts with the first scene: samples decoded into spans of shorts, handed to the
        // device as bytes.
        var samples = new short[2];
        _ = samples.AsSpan();
        _ = samples.AsSpan(1);
        MemoryMarshal.AsBytes(samples.AsSpan(0, 1)).CopyTo(new byte[2]);

        // The window's closing, on a quick run's way out: lists and tables of native handles, filled, walked and
        // emptied.
        var handles = new List<nint>();
        for (int i = 0; i < 5; i++) handles.Add(i);
        _ = handles.Count;
        handles.Clear();
        var table = new Dictionary<int, nint> { [0] = 0 };
        foreach (var entry in table) _ = entry;
        table.Clear();
    }
}
