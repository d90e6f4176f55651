using System.Buffers.Binary;
using System.Text;
using Vitaro.Engine.Raylib;
using Vitaro.Engine.Rendering;

namespace Vitaro.App;

/// <summary>
/// The app's icon as a macOS icon file (.icns): the magic "icns" and the file's length, then one
/// element per size, each a four-letter type, its length (both big-endian, the length counting the
/// 8 header bytes) and a PNG of that size. Finder and the Dock pick the size they need.
/// </summary>
public static class MacIcon
{
    /// <summary>The element types that hold a PNG, with their pixel size (the @2x ones are the
    /// Retina sizes of the point size below them).</summary>
    public static readonly (string type, int pixels)[] elements =
    [
        ("ic11", 32),   // 16 pt @2x
        ("ic12", 64),   // 32 pt @2x
        ("ic07", 128),
        ("ic13", 256),  // 128 pt @2x
        ("ic08", 256),
        ("ic14", 512),  // 256 pt @2x
        ("ic09", 512),
        ("ic10", 1024), // 512 pt @2x
    ];

    /// <summary>The share of the canvas the rounded square takes, as macOS draws its own app icons
    /// (824 of 1024 pixels), so Vitaro sits in the Dock at the size of its neighbours.</summary>
    public const float shape = 824f / 1024f;

    /// <summary>The icon drawn at the shape's size in the middle of a transparent canvas.</summary>
    public static byte[] Padded(int pixels)
    {
        int inner = (int)MathF.Round(pixels * shape);
        int offset = (pixels - inner) / 2;
        var icon = WindowIcon.Rgba(inner);
        var canvas = new byte[pixels * pixels * 4];
        for (int y = 0; y < inner; y++)
            Array.Copy(icon, y * inner * 4, canvas, ((y + offset) * pixels + offset) * 4, inner * 4);
        return PngWriter.Encode(pixels, pixels, canvas);
    }

    public static byte[] Icns()
    {
        var pngs = new Dictionary<int, byte[]>();
        using var file = new MemoryStream();
        Span<byte> header = stackalloc byte[8];
        file.Write(header); // filled in at the end
        foreach (var (type, pixels) in elements)
        {
            if (!pngs.TryGetValue(pixels, out var png)) pngs[pixels] = png = Padded(pixels);
            Encoding.ASCII.GetBytes(type, header);
            BinaryPrimitives.WriteInt32BigEndian(header[4..], 8 + png.Length);
            file.Write(header);
            file.Write(png);
        }
        var bytes = file.ToArray();
        Encoding.ASCII.GetBytes("icns", bytes);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), bytes.Length);
        return bytes;
    }
}
