using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Tessary.Audio;
using Tessary.Files;
using Tessary.Logging;

namespace Tessary.Assets;

/// <summary>An asset that can check its own fields after loading; returns "field: problem" or none.</summary>
public interface IValidatedAsset
{
    string? Validate();
}

/// <summary>
/// Loads packaged data from the data root by path (the file's path below the root, without its extension).
/// JSON assets name their kind in a "kind" field; loading a path as another kind yields nothing, with an error that
/// names both kinds. Loaded assets are shared and cached until <see cref="ReleaseUnused"/>. A path that would leave
/// the data root is refused, symbolic links along it resolved first, and only regular files are read. A malformed
/// file is reported with the file, its 1-based line and the field. Loading from several threads at once is safe (the
/// game reads its data on two loading threads): every caller of a path gets the same asset.
/// </summary>
public sealed class AssetLoader
{
    private readonly Log _log;
    private readonly Dictionary<Type, (string Kind, JsonTypeInfo Info)> _kinds = new();
    private readonly Dictionary<(Type, string), object?> _cache = new();
    private readonly Dictionary<string, SoundClip?> _clips = new();
    private readonly Dictionary<string, string?> _texts = new();
    private readonly Dictionary<string, string> _errors = new(StringComparer.Ordinal);
    private string? _realRoot;

    public AssetLoader(string root, Log log)
    {
        // "data/" and "data" are the same folder: the containment check below appends the separator itself.
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        _log = log;
    }

    public string Root { get; }

    /// <summary>True when the data folder exists (a game without it has nothing to play).</summary>
    public bool RootExists => Directory.Exists(Root);

    /// <summary>The error the last load of <paramref name="path"/> reported, or none when it loaded or was missing.</summary>
    public string? ErrorOf(string path)
    {
        lock (_errors) return _errors.GetValueOrDefault(path);
    }

    public void RegisterKind<T>(string kind, JsonTypeInfo<T> info) where T : class
    {
        lock (_kinds) _kinds[typeof(T)] = (kind, info);
    }

    /// <summary>The full file path for an asset path and extension, or none (with an error) when it leaves the root.</summary>
    public string? Resolve(string path, string extension)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path) || path.Contains('\\') ||
            path.Split('/').Any(seg => seg is ".." or "." or ""))
        {
            _log.Error($"Asset path '{path}' is refused: it must be a relative path inside the data folder.");
            return null;
        }
        var full = Path.GetFullPath(Path.Combine(Root, path + extension));
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            _log.Error($"Asset path '{path}' is refused: it leaves the data folder.");
            return null;
        }
        // A link inside the folder may point anywhere: where it really leads is what must stay inside.
        _realRoot ??= RealPath(Root, 0) ?? Root;
        var real = RealPath(full, 0);
        if (real is null)
        {
            _log.Error($"Asset path '{path}' is refused: its symbolic links do not resolve (a loop).");
            return null;
        }
        if (!real.StartsWith(_realRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            _log.Error($"Asset path '{path}' is refused: a symbolic link leads it out of the data folder, to '{real}'.");
            return null;
        }
        return full;
    }

    // The absolute path with every symbolic link along it followed, one step at a time; none for a loop.
    private static string? RealPath(string full, int depth)
    {
        if (depth > 40) return null;
        var root = Path.GetPathRoot(full) ?? "/";
        var current = root;
        var segments = full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < segments.Length; i++)
        {
            var next = Path.Combine(current, segments[i]);
            string? target;
            try
            {
                target = new FileInfo(next).LinkTarget;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                target = null;
            }
            if (target is not null)
            {
                var followed = RealPath(Path.GetFullPath(Path.Combine(current, target)), depth + 1);
                if (followed is null) return null;
                next = followed;
            }
            current = next;
        }
        return current;
    }

    /// <summary>Loads one JSON asset of kind T; none when missing, of another kind or malformed.</summary>
    public T? Load<T>(string path) where T : class
    {
        lock (_cache)
        {
            if (_cache.TryGetValue((typeof(T), path), out var cached)) return (T?)cached;
        }
        lock (_errors) _errors.Remove(path);
        var file = Resolve(path, ".json");
        T? asset = file is null || !Exists(file, path) ? null : Parse<T>(file, path);
        // A thread that read the same file meanwhile got there first: its asset is the one everybody shares.
        lock (_cache) return (T?)(_cache.TryAdd((typeof(T), path), asset) ? asset : _cache[(typeof(T), path)]);
    }

    /// <summary>
    /// Every asset of kind T in a folder (not its subfolders), in file name order; each file that does not load adds
    /// its error to <paramref name="errors"/> when given.
    /// </summary>
    public List<T> LoadAll<T>(string folder, List<string>? errors = null) where T : class
    {
        var result = new List<T>();
        var dir = Resolve(folder, "");
        if (dir is null || !Directory.Exists(dir)) return result;
        var files = Directory.GetFiles(dir, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var f in files)
        {
            var assetPath = folder.TrimEnd('/') + "/" + Path.GetFileNameWithoutExtension(f);
            if (Load<T>(assetPath) is { } a) result.Add(a);
            else if (ErrorOf(assetPath) is { } error) errors?.Add(error);
        }
        return result;
    }

    /// <summary>
    /// A text file's content (".txt"), or none when missing. The text is read once and handed out again, the same
    /// string, until <see cref="ReleaseUnused"/>.
    /// </summary>
    public string? LoadText(string path)
    {
        lock (_texts)
        {
            if (_texts.TryGetValue(path, out var cached)) return cached;
        }
        var file = Resolve(path, ".txt");
        string? text = null;
        if (file is not null && Exists(file, path))
        {
            try
            {
                text = File.ReadAllText(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Fail(path, $"{file}: {e.Message}");
            }
        }
        lock (_texts) _texts[path] = text;
        return text;
    }

    /// <summary>The full path of a binary asset with the given extension when it exists.</summary>
    public string? FindFile(string path, string extension)
    {
        var file = Resolve(path, extension);
        return file is not null && Exists(file, path) ? file : null;
    }

    // True for a regular file; a pipe, a device or a folder in an asset's place is an error (a pipe would block
    // the read for ever), and a missing file is none, silently.
    private bool Exists(string file, string path)
    {
        switch (FileCheck.KindOf(file))
        {
            case FileKind.Regular:
                return true;
            case FileKind.Missing:
                return false;
            default:
                Fail(path, $"{file}: not a regular file, so it is not read.");
                return false;
        }
    }

    private void Fail(string path, string message)
    {
        lock (_errors) _errors[path] = message;
        _log.Error(message);
    }

    /// <summary>
    /// A clip decoded whole from its ".ogg" file, once: later calls return the same clip. None (with an error naming
    /// the file) when the file is missing or does not decode.
    /// </summary>
    public SoundClip? LoadClip(string path) => LoadSound(path, SoundForm.Decoded);

    /// <summary>
    /// A clip read as it plays from its packed ".wav" file (IMA ADPCM, the music's form: far cheaper to decode than
    /// Vorbis): only the header is read now. None (with an error naming the file) when missing or not IMA ADPCM.
    /// </summary>
    public SoundClip? LoadPackedClip(string path) => LoadSound(path, SoundForm.Packed);

    private enum SoundForm { Decoded, Packed }

    /// <summary>
    /// Gives a clip reference (as data files hold them) the sound of its file, decoding the file the first time any
    /// reference to it is loaded. True when the clip holds sound afterwards.
    /// </summary>
    public bool LoadClipData(SoundClip? clip)
    {
        if (clip is null) return false;
        if (clip.IsLoaded) return true;
        if (clip.Path is not { } path || LoadClip(path) is not { } loaded) return false;
        clip.ShareSoundOf(loaded);
        return true;
    }

    private SoundClip? LoadSound(string path, SoundForm form)
    {
        var key = form == SoundForm.Packed ? "packed:" + path : path;
        lock (_clips)
        {
            if (_clips.TryGetValue(key, out var cached)) return cached;
        }
        SoundClip? clip = null;
        var file = Resolve(path, form == SoundForm.Packed ? ".wav" : ".ogg");
        if (file is not null && !File.Exists(file))
            _log.Error($"Sound clip '{path}' is missing: {file} does not exist.");
        else if (file is not null && Exists(file, path))
        {
            try
            {
                var name = SoundClip.NameOf(path);
                clip = form == SoundForm.Packed ? ImaAdpcmWav.OpenStreamed(file, name, path) : OggDecoder.Decode(file, name, path);
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                _log.Error($"{file}: the sound clip cannot be read: {e.Message}");
            }
        }
        lock (_clips) _clips[key] = clip;
        return clip;
    }

    /// <summary>Forgets cached assets and clips; those still referenced elsewhere stay alive there.</summary>
    public void ReleaseUnused()
    {
        lock (_cache) _cache.Clear();
        lock (_clips) _clips.Clear();
        lock (_texts) _texts.Clear();
    }

    private T? Parse<T>(string file, string path) where T : class
    {
        (string Kind, JsonTypeInfo Info) kind;
        bool registered;
        lock (_kinds) registered = _kinds.TryGetValue(typeof(T), out kind);
        if (!registered)
        {
            Fail(path, $"{file}: no loader is registered for {typeof(T).Name}.");
            return null;
        }
        try
        {
            var bytes = File.ReadAllBytes(file);
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The parser checks the text inside names and strings only when they are read, and then throws.
            if (!System.Text.Unicode.Utf8.IsValid(bytes))
            {
                Fail(path, $"{file}: the file is not valid UTF-8 text.");
                return null;
            }
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Fail(path, $"{file}: the file must hold one JSON object.");
                return null;
            }
            if (!doc.RootElement.TryGetProperty("kind", out var k) || k.ValueKind != JsonValueKind.String)
            {
                Fail(path, $"{file}: field 'kind' is missing.");
                return null;
            }
            if (k.GetString() is var found && found != kind.Kind)
            {
                Fail(path, $"{file}: field 'kind': expected \"{kind.Kind}\", found \"{found}\"; the file is not read as {kind.Kind}.");
                return null;
            }
            // Read from the bytes rather than the parsed document, so an error knows its line.
            ReadOnlySpan<byte> json = bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsSpan(3) : bytes;
            var asset = (T?)JsonSerializer.Deserialize(json, kind.Info);
            if (asset is IValidatedAsset v && v.Validate() is { } problem)
            {
                Fail(path, $"{file}: {problem}");
                return null;
            }
            if (asset is INamedAsset named) named.AssetPath = path;
            return asset;
        }
        catch (JsonException e)
        {
            Fail(path, $"{file}: {JsonErrorText.Describe(e)}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(path, $"{file}: {e.Message}");
            return null;
        }
    }
}

/// <summary>An asset that wants to know the path it was loaded from (its name).</summary>
public interface INamedAsset
{
    string AssetPath { get; set; }
}
