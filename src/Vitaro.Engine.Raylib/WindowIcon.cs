using Vitaro.Engine.Rendering;

namespace Vitaro.Engine.Raylib;

/// <summary>The window icon, drawn in code: a teal rounded square with a white cross.</summary>
public static class WindowIcon
{
    public const int Size = 64;

    public static byte[] Rgba()
    {
        var px = new byte[Size * Size * 4];
        const float radius = 14f, armHalf = 7f, armLength = 22f;
        float c = (Size - 1) / 2f;
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            // Four samples per pixel give the edges a little anti-aliasing.
            int inside = 0, onCross = 0;
            for (int s = 0; s < 4; s++)
            {
                float sx = x + 0.25f + 0.5f * (s & 1), sy = y + 0.25f + 0.5f * (s >> 1);
                if (InRoundedSquare(sx, sy, radius)) inside++;
                float dx = MathF.Abs(sx - c - 0.5f), dy = MathF.Abs(sy - c - 0.5f);
                if ((dx <= armHalf && dy <= armLength) || (dy <= armHalf && dx <= armLength)) onCross++;
            }
            int i = (y * Size + x) * 4;
            float cross = onCross / 4f;
            px[i] = (byte)(0x0F + (255 - 0x0F) * cross);
            px[i + 1] = (byte)(0x7C + (255 - 0x7C) * cross);
            px[i + 2] = (byte)(0x7B + (255 - 0x7B) * cross);
            px[i + 3] = (byte)(255 * inside / 4);
        }
        return px;
    }

    public static byte[] Png() => PngWriter.Encode(Size, Size, Rgba());

    private static bool InRoundedSquare(float x, float y, float r)
    {
        float qx = MathF.Max(MathF.Abs(x - Size / 2f) - (Size / 2f - r), 0);
        float qy = MathF.Max(MathF.Abs(y - Size / 2f) - (Size / 2f - r), 0);
        return qx * qx + qy * qy <= r * r;
    }
}
