using StbImageSharp;

namespace EndToEndTests;

/// <summary>Reading colours out of a screenshot decoded as RGB.</summary>
internal static class Pixels
{
    public static ImageResult Load(string path) => ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);

    public static (int, int, int) At(ImageResult image, int x, int y)
    {
        int i = (y * image.Width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    /// <summary>How many pixels from row <paramref name="yFrom"/> down lie within a small distance of the colour.</summary>
    public static int CountNear(ImageResult image, (int R, int G, int B) c, int yFrom = 0)
    {
        int n = 0;
        for (int y = yFrom; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var (r, g, b) = At(image, x, y);
                if (Math.Abs(r - c.R) + Math.Abs(g - c.G) + Math.Abs(b - c.B) <= 12) n++;
            }
        return n;
    }

    /// <summary>How many pixels in the columns from <paramref name="fromX"/> up to <paramref name="toX"/> lie near the colour.</summary>
    public static int CountNearInColumns(ImageResult image, (int R, int G, int B) c, int fromX, int toX)
    {
        int n = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = fromX; x < Math.Min(toX, image.Width); x++)
            {
                var (r, g, b) = At(image, x, y);
                if (Math.Abs(r - c.R) + Math.Abs(g - c.G) + Math.Abs(b - c.B) <= 12) n++;
            }
        return n;
    }
}
