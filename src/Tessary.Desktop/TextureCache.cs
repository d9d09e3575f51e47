using Microsoft.Xna.Framework.Graphics;
using Tessary.Assets;
using Tessary.Logging;

namespace Tessary.Desktop;

/// <summary>
/// PNG textures by asset path, loaded on first use with premultiplied alpha and kept until disposed. A missing or
/// unreadable file is reported once and then drawn as a plain fill.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly AssetLoader _assets;
    private readonly Log _log;
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public TextureCache(GraphicsDevice device, AssetLoader assets, Log log)
    {
        _device = device;
        _assets = assets;
        _log = log;
    }

    public Texture2D? Get(string path)
    {
        if (_textures.TryGetValue(path, out var t)) return t;
        t = Load(path);
        _textures[path] = t;
        return t;
    }

    private Texture2D? Load(string path)
    {
        var file = _assets.FindFile(path, ".png");
        if (file is null)
        {
            _log.Warning($"Texture '{path}' not found ({_assets.Resolve(path, ".png") ?? path}); drawn as a plain fill.");
            return null;
        }
        try
        {
            using var stream = File.OpenRead(file);
            return Texture2D.FromStream(_device, stream, DefaultColorProcessors.PremultiplyAlpha);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException)
        {
            _log.Warning($"Texture '{path}' could not be read ({file}): {e.Message}; drawn as a plain fill.");
            return null;
        }
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) t?.Dispose();
        _textures.Clear();
    }
}
