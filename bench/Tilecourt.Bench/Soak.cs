using System.Diagnostics;
using Tessary;
using Tessary.Desktop;
using Tessary.Input;
using Tessary.Logging;
using Tessary.Scene;
using Tessary.UI;

namespace Tilecourt.Bench;

/// <summary>
/// Thousands of seeded games on the real scene, headless on the manual clock, each in an engine of its own seeded
/// with the game's number (as --seed does), playing random swipes until the game ends. After every move has
/// settled, every invariant of the board and the game is checked; the first broken one is reported with the seed
/// and the move. At the end a sample of games is replayed to check that the same seed plays the same game, and the
/// memory held after the warm-up is compared with the memory held at the end.
/// </summary>
internal sealed class Soak
{
    private const float Dt = 1f / 60f;
    private const int MaxMovesPerGame = 20_000;
    private static readonly Vec2[] Directions = [new(-1, 0), new(1, 0), new(0, 1), new(0, -1)];
    private static readonly string[] ModeButtons = ["ClassicsButton", "OfficialButton", "TroopsButton"];

    private readonly FontStashTextMeasurer _text = FontStashTextMeasurer.ForDataFolder(RepoPaths.Data, new Log());
    private readonly List<string> _broken = new();
    private long _moves, _changingMoves, _merges, _topMerges, _unlocks;
    private int _bestTile;

    /// <summary>
    /// Plays games 0 … <paramref name="games"/>−1, shared out among <paramref name="workers"/> processes of this
    /// program (the game's controllers are single instances, so one process plays one game at a time); returns 0
    /// when no invariant broke.
    /// </summary>
    public static int Run(int games, int workers)
    {
        Console.WriteLine($"soak: {games:N0} seeded headless games (seeds 0 to {games - 1}), random swipes until each ends, in {workers} processes");
        var watch = Stopwatch.StartNew();
        var parts = Enumerable.Range(0, workers).Select(i => Task.Run(() => RunWorker(games, i, workers))).ToArray();
        Task.WaitAll(parts);
        var total = new Part();
        var broken = new List<string>();
        foreach (var (part, lines) in parts.Select(t => t.Result))
        {
            total.Add(part);
            broken.AddRange(lines);
        }
        double seconds = watch.Elapsed.TotalSeconds;
        Console.WriteLine($"soak: {total.Games:N0} games, {total.Moves:N0} moves ({total.ChangingMoves:N0} changed the board), " +
                          $"{total.Merges:N0} merges ({total.TopMerges:N0} of the top level), {total.Unlocks:N0} roles unlocked, best tile {total.BestTile:N0}");
        Console.WriteLine($"soak: {seconds:N0} s, {total.Moves / seconds:N0} moves/s; {total.Replayed} games replayed alike; " +
                          $"memory held per process: {total.HeldAfterWarmUp / 1e6 / workers:N1} MB after its first 100 games, {total.HeldAtEnd / 1e6 / workers:N1} MB at its end");
        foreach (var b in broken) Console.WriteLine(b);
        bool ok = broken.Count == 0 && total.Games == games;
        Console.WriteLine(ok ? "soak: no invariant broken" : $"soak: {broken.Count} invariant(s) broken, {total.Games:N0} of {games:N0} games played");
        return ok ? 0 : 1;
    }

    private static (Part Part, List<string> Broken) RunWorker(int games, int index, int workers)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileName(Environment.ProcessPath!) is "dotnet" or "dotnet.exe")
            psi.ArgumentList.Add(typeof(Soak).Assembly.Location); // run through the dotnet host, as this one is
        foreach (var a in new[] { "--soak-part", $"{games}", $"{index}", $"{workers}" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var part = new Part();
        var broken = new List<string>();
        while (p.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith("PART ", StringComparison.Ordinal)) part = Part.Parse(line[5..]);
            else if (line.StartsWith("BROKEN ", StringComparison.Ordinal)) broken.Add(line);
            else if (line.StartsWith("PROGRESS ", StringComparison.Ordinal) && index == 0)
                Console.WriteLine($"  {line[9..]} (process 1 of {workers})");
        }
        p.WaitForExit();
        if (p.ExitCode != 0 && broken.Count == 0) broken.Add($"BROKEN process {index + 1} ended with exit code {p.ExitCode}");
        return (part, broken);
    }

    /// <summary>One worker's share: the games whose seed leaves <paramref name="index"/> divided by the workers.</summary>
    public int RunPart(int games, int index, int workers)
    {
        var watch = Stopwatch.StartNew();
        var part = new Part();
        var results = new Dictionary<int, string>();
        int played = 0;
        for (int g = index; g < games && _broken.Count < 20; g += workers)
        {
            results[g] = Play(g);
            played++;
            if (played == 100) part.HeldAfterWarmUp = GC.GetTotalMemory(forceFullCollection: true);
            if (played % 500 == 0) Console.WriteLine($"PROGRESS {played:N0} games, {_moves:N0} moves, {watch.Elapsed.TotalSeconds:N0} s");
        }
        part.HeldAtEnd = GC.GetTotalMemory(forceFullCollection: true);
        if (played < 100) part.HeldAfterWarmUp = part.HeldAtEnd;
        if (part.HeldAtEnd - part.HeldAfterWarmUp > 16_000_000)
            Broken(-1, 0, $"memory grew by {(part.HeldAtEnd - part.HeldAfterWarmUp) / 1e6:N1} MB");
        // The same seed plays the same game: a sample of the games, played again.
        foreach (var g in results.Keys.Where((_, i) => i % 50 == 0).ToList())
        {
            part.Replayed++;
            if (Play(g, counting: false) != results[g]) Broken(g, 0, "the same seed played a different game when replayed");
        }
        part.Games = played;
        part.Moves = _moves;
        part.ChangingMoves = _changingMoves;
        part.Merges = _merges;
        part.TopMerges = _topMerges;
        part.Unlocks = _unlocks;
        part.BestTile = _bestTile;
        foreach (var b in _broken) Console.WriteLine($"BROKEN {b}");
        Console.WriteLine($"PART {part}");
        return _broken.Count == 0 ? 0 : 1;
    }

    private sealed class Part
    {
        public long Games, Moves, ChangingMoves, Merges, TopMerges, Unlocks, BestTile, Replayed, HeldAfterWarmUp, HeldAtEnd;

        public override string ToString() => string.Join(' ', Games, Moves, ChangingMoves, Merges, TopMerges, Unlocks, BestTile, Replayed, HeldAfterWarmUp, HeldAtEnd);

        public static Part Parse(string s)
        {
            var v = s.Split(' ').Select(long.Parse).ToArray();
            return new Part
            {
                Games = v[0],
                Moves = v[1],
                ChangingMoves = v[2],
                Merges = v[3],
                TopMerges = v[4],
                Unlocks = v[5],
                BestTile = v[6],
                Replayed = v[7],
                HeldAfterWarmUp = v[8],
                HeldAtEnd = v[9],
            };
        }

        public void Add(Part p)
        {
            Games += p.Games;
            Moves += p.Moves;
            ChangingMoves += p.ChangingMoves;
            Merges += p.Merges;
            TopMerges += p.TopMerges;
            Unlocks += p.Unlocks;
            BestTile = Math.Max(BestTile, p.BestTile);
            Replayed += p.Replayed;
            HeldAfterWarmUp += p.HeldAfterWarmUp;
            HeldAtEnd += p.HeldAtEnd;
        }
    }

    private void Broken(int seed, long move, string what)
    {
        if (_broken.Count < 20) _broken.Add($"seed {seed}, move {move}: {what}");
    }

    // One game; returns its final board and length, so a replay can be compared with it.
    private string Play(int seed, bool counting = true)
    {
        var engine = new Engine(new EngineOptions { Seed = seed, DataRoot = RepoPaths.Data, Log = new Log(), Text = _text });
        try
        {
            MainScene.Register(engine);
            engine.LoadScene(MainScene.Name);
            engine.Step(Dt);
            var mode = ModeButtons[seed % ModeButtons.Length];
            engine.FindActive(mode)!.GetComponent<Button>()!.Press();
            engine.Step(Dt);
            var manager = GameManager.Instance!;
            var board = manager.board;
            var panel = board._uivAnimation!;
            var ladder = board.tileStates.Select(s => s.number).ToArray();
            int lowest = ladder[0], top = ladder[^1];
            var centre = board.Rect.WorldRect.Center;
            var pick = new Random(seed);
            var before = Numbers(board);
            if (before.Count(n => n != 0) != 2) Broken(seed, 0, $"a new game has {before.Count(n => n != 0)} tiles, not 2");
            int moves = 0, unlocked = 0, score = 0;
            void Check(bool ok, string what)
            {
                if (!ok) Broken(seed, moves, what);
            }

            while (board.Enabled && moves < MaxMovesPerGame && _broken.Count < 20)
            {
                var d = Directions[pick.Next(4)];
                engine.Input.QueueTouch(0, TouchPhase.Began, centre);
                engine.Input.QueueTouch(0, TouchPhase.Ended, centre + d * 200);
                engine.Step(Dt);
                engine.Step(Dt);
                int settleFrames = 0;
                while ((board.IsWaiting || board.PendingMoves > 0) && settleFrames++ < 60) engine.Step(Dt);
                engine.Step(Dt); // the slides' last frame
                moves++;
                var after = Numbers(board);
                bool changed = !after.SequenceEqual(before);
                long sumBefore = before.Sum(n => (long)n), sumAfter = after.Sum(n => (long)n);
                int countBefore = before.Count(n => n != 0), countAfter = after.Count(n => n != 0);

                Check(settleFrames < 60, "the board never settled");
                Check(!board.IsWaiting && board.PendingMoves == 0, "the board is still waiting");
                // A tile is listed exactly when it stands on a cell, on that cell, unlocked, at the cell's place.
                var onCells = board.Grid!.cells.Where(c => c.Occupied).Select(c => c.tile!).ToHashSet();
                Check(onCells.Count == board.Tiles.Count && board.Tiles.All(onCells.Contains), "listed tiles and tiles on cells differ");
                Check(board.Tiles.All(t => ReferenceEquals(t.cell?.tile, t)), "a tile's cell names another tile");
                Check(board.Tiles.All(t => !t.locked), "a tile is still locked after the move settled");
                Check(board.Tiles.All(t => Near(t.Transform.Position, t.cell!.Transform.Position)),
                    "a tile stands away from its cell after its slide");
                Check(after.All(n => n == 0 || ladder.Contains(n)), "a tile's number is not a level");
                Check(board.Grid.Owner.GetComponentsInChildren<Tile>().Count == board.Tiles.Count, "a stray tile object is left under the grid");
                if (!changed)
                {
                    Check(countAfter == countBefore, "a move that changed nothing spawned a tile");
                }
                else
                {
                    // Merges keep the sum except at the top, where two top tiles make one; the spawn adds the lowest.
                    long lost = sumBefore + lowest - sumAfter;
                    Check(lost >= 0 && lost % top == 0, $"the board's sum went from {sumBefore} to {sumAfter}");
                    int merges = countBefore + 1 - countAfter;
                    Check(merges >= 0 && countAfter >= 1, $"{countBefore} tiles became {countAfter}");
                    if (counting)
                    {
                        _changingMoves++;
                        _merges += merges;
                        _topMerges += lost / top;
                    }
                }
                // The game ends exactly when the board is full and no two neighbours are equal.
                Check(board.Enabled != IsOver(after), board.Enabled ? "no move is left but the game goes on" : "the game ended with a move left");
                Check(board.Enabled || manager.GameOverPanel.Interactable, "the game ended without its game-over card");
                if (mode == "ClassicsButton")
                {
                    Check(manager.score >= score && manager.score % 2 == 0, $"the score went from {score} to {manager.score}");
                    Check(engine.Prefs.GetInt("hiscore") >= manager.score, "the stored best is below the score");
                    score = manager.score;
                }
                else
                {
                    Check(manager.score == 0, "a name mode scored");
                    Check(panel.unlockCount >= unlocked, "the unlock count went down");
                    Check(panel.UnlockedRoles.Select(r => r.id).Distinct().Count() == panel.UnlockedRoles.Count, "a role was unlocked twice");
                    Check(panel.RoleOnOffer is not null, "no role is on offer");
                    unlocked = panel.unlockCount;
                }
                Check(engine.ErrorCount == 0, $"the engine reported an error: {engine.Log.Lines.LastOrDefault(l => l.Level == LogLevel.Error).Text}");
                before = after;
            }
            Check(!board.Enabled, $"the game did not end in {MaxMovesPerGame:N0} moves");
            if (counting)
            {
                _moves += moves;
                _unlocks += unlocked;
                _bestTile = Math.Max(_bestTile, before.Max());
            }
            return $"{moves}:{string.Join(",", before)}:{manager.score}:{unlocked}";
        }
        finally
        {
            engine.DestroyNow(engine.SceneRoot);
            engine.DestroyNow(engine.PersistentRoot);
        }
    }

    private static bool Near(Vec3 a, Vec3 b) => MathF.Abs(a.x - b.x) < 0.5f && MathF.Abs(a.y - b.y) < 0.5f;

    // The numbers on the board, row by row from the top, 0 for an empty cell.
    private static int[] Numbers(TileBoard board) =>
        board.Grid!.cells.OrderBy(c => c.coordinates.y).ThenBy(c => c.coordinates.x).Select(c => c.tile.Exists() ? c.tile!.state.number : 0).ToArray();

    private static bool IsOver(int[] n)
    {
        if (n.Contains(0)) return false;
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                if ((x < 3 && n[y * 4 + x] == n[y * 4 + x + 1]) || (y < 3 && n[y * 4 + x] == n[(y + 1) * 4 + x])) return false;
        return true;
    }
}
