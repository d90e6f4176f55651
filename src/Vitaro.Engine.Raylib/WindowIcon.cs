using Vitaro.Engine.Rendering;

namespace Vitaro.Engine.Raylib;

/// <summary>The window icon, drawn in code: a teal rounded square with a white cross.</summary>
public static class WindowIcon
{
    public const int Size = 64;

    /// <summary>The icon at <paramref name="size"/> pixels square (the shapes scale with it), as RGBA rows.</summary>
    public static byte[] Rgba(int size = Size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var px = new byte[size * size * 4];
        float scale = size / (float)Size;
        float radius = 14f * scale, armHalf = 7f * scale, armLength = 22f * scale;
        float c = size / 2f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Four samples per pixel give the edges a little anti-aliasing.
            int inside = 0, onCross = 0;
            for (int s = 0; s < 4; s++)
            {
                float sx = x + 0.25f + 0.5f * (s & 1), sy = y + 0.25f + 0.5f * (s >> 1);
                if (InRoundedSquare(sx, sy, size, radius)) inside++;
                float dx = MathF.Abs(sx - c), dy = MathF.Abs(sy - c);
                if ((dx <= armHalf && dy <= armLength) || (dy <= armHalf && dx <= armLength)) onCross++;
            }
            int i = (y * size + x) * 4;
            float cross = onCross / 4f;
            px[i] = (byte)(0x0F + (255 - 0x0F) * cross);
            px[i + 1] = (byte)(0x7C + (255 - 0x7C) * cross);
            px[i + 2] = (byte)(0x7B + (255 - 0x7B) * cross);
            px[i + 3] = (byte)(255 * inside / 4);
        }
        return px;
    }

    public static byte[] Png(int size = Size) => PngWriter.Encode(size, size, Rgba(size));

    private static bool InRoundedSquare(float x, float y, int size, float r)
    {
        float qx = MathF.Max(MathF.Abs(x - size / 2f) - (size / 2f - r), 0);
        float qy = MathF.Max(MathF.Abs(y - size / 2f) - (size / 2f - r), 0);
        return qx * qx + qy * qy <= r * r;
    }
}
