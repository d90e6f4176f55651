using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.Text;
using Vitaro.Engine.Core;
using Vitaro.Engine.UI;

namespace Vitaro.Engine.Tests.Rendering;

public sealed class ContractTests
{
    [Fact]
    public void Png_writer_output_decodes_to_the_same_pixels()
    {
        int w = 5, h = 3;
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 37 + 11);
        var png = PngWriter.Encode(w, h, rgba);

        Assert.True(PngInfo.TryReadSize(png, out int rw, out int rh));
        Assert.Equal((w, h), (rw, rh));
        Assert.Equal(rgba, Decode(png, w, h));
    }

    [Fact]
    public void Png_size_reader_rejects_what_is_not_a_png()
    {
        Assert.False(PngInfo.TryReadSize(new byte[10], out _, out _));
        Assert.False(PngInfo.TryReadSize("GIF89a-not-a-png-at-all-really"u8, out _, out _));
        Assert.Throws<InvalidDataException>(() => new PngTextureService().FromPng(new byte[40], "broken"));
        var tex = new PngTextureService().FromPng(PngWriter.Encode(7, 9, new byte[7 * 9 * 4]), "ok");
        Assert.Equal((7, 9), (tex.width, tex.height));
    }

    /// <summary>An independent decoder for 8-bit RGBA PNGs (all five row filters).</summary>
    private static byte[] Decode(byte[] png, int w, int h)
    {
        var idat = new MemoryStream();
        int pos = 8;
        while (pos < png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            var data = png.AsSpan(pos + 8, len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + len));
            Assert.Equal(crc, Crc32Compat.Compute(png.AsSpan(pos + 4, len + 4)));
            if (type == "IDAT") idat.Write(data);
            pos += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        int stride = w * 4;
        var outp = new byte[stride * h];
        for (int y = 0; y < h; y++)
        {
            int filter = bytes[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                int a = x >= 4 ? outp[y * stride + x - 4] : 0;
                int b = y > 0 ? outp[(y - 1) * stride + x] : 0;
                int c = x >= 4 && y > 0 ? outp[(y - 1) * stride + x - 4] : 0;
                int v = bytes[y * (stride + 1) + 1 + x];
                int p = a + b - c;
                int pred = filter switch
                {
                    0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2,
                    _ => Math.Abs(p - a) <= Math.Abs(p - b) && Math.Abs(p - a) <= Math.Abs(p - c) ? a : Math.Abs(p - b) <= Math.Abs(p - c) ? b : c,
                };
                outp[y * stride + x] = (byte)(v + pred);
            }
        }
        return outp;
    }

    [Fact]
    public void Font_metrics_of_the_system_font_cover_german_and_dutch_letters()
    {
        var m = Fonts.Get(FontFace.Regular);
        Assert.True(m.unitsPerEm > 0);
        Assert.True(m.ascender > 0);
        Assert.True(m.descender < 0);
        foreach (char c in "AaÄäÖöÜüßẞ€ĳĲéëï")
            if (c != 'ẞ') Assert.True(m.HasGlyph(c), $"no glyph for {c}");
        Assert.True(m.Advance('W') > m.Advance('i'));
        Assert.Equal(m.Advance('M'), m.Advance('M'));
        Assert.False(m.HasGlyph(0x10FFFD));
        // Bold is a different face with wider letters.
        Assert.True(Fonts.Get(FontFace.Bold).Advance('m') >= m.Advance('m'));
        Assert.Equal(20f / (m.ascender - m.descender), m.PixelScale(20), 6);
    }

    [Fact]
    public void A_damaged_font_file_is_reported_not_crashed_on()
    {
        var bytes = File.ReadAllBytes(Fonts.PathOf(FontFace.Regular));
        Assert.Throws<InvalidDataException>(() => FontMetrics.Parse(bytes[..200], "cut"));
        Assert.Throws<InvalidDataException>(() => FontMetrics.Parse(new byte[64], "zeros"));
    }

    [Fact]
    public void A_missing_font_names_the_package_to_install()
    {
        var e = new FontNotFoundException("x");
        Assert.Equal("x", e.Message);
        var old = Environment.GetEnvironmentVariable("VITARO_FONT_DIR");
        try
        {
            Environment.SetEnvironmentVariable("VITARO_FONT_DIR", "/nonexistent-fonts");
            Assert.Equal("/nonexistent-fonts", FontLocator.SearchFolders()[0]);
        }
        finally
        {
            Environment.SetEnvironmentVariable("VITARO_FONT_DIR", old);
        }
        if (FontLocator.TryFind(FontFace.Regular) is null)
        {
            var ex = Assert.Throws<FontNotFoundException>(() => FontLocator.Find(FontFace.Regular));
            Assert.Contains("fonts-dejavu-core", ex.Message);
        }
    }

    [Fact]
    public void Draw_list_merges_same_texture_runs_and_checks_pass_nesting()
    {
        var list = new DrawList();
        var tex = new Texture(4, 4, null);
        list.AddRect(null, 0, 0, 1, 1, Color32.white);
        list.AddRect(null, 1, 1, 2, 2, Color32.white);
        list.AddRect(tex, 0, 0, 1, 1, Color32.white);
        list.AddGlyphs(FontFace.Regular, 20, Color32.white, [new GlyphPlacement('a', 0, 0)]);
        list.AddGlyphs(FontFace.Regular, 20, Color32.white, [new GlyphPlacement('b', 5, 0)]);
        Assert.Equal(3, list.CommandCount);
        Assert.Equal(12, list.Commands[0].indexCount);
        Assert.Equal(2, list.Commands[2].glyphCount);

        Assert.Throws<InvalidOperationException>(() => list.PopScissor());
        list.PushScissor(new RectInt(0, 0, 1, 1));
        Assert.Throws<InvalidOperationException>(() => list.BeginTarget(new RenderTexture(2, 2), Color.clear));
        list.PopScissor();
        list.BeginTarget(new RenderTexture(2, 2), Color.clear);
        Assert.Throws<InvalidOperationException>(() => list.BeginTarget(new RenderTexture(2, 2), Color.clear));
        list.EndTarget();
        list.Clear();
        Assert.Equal(0, list.CommandCount);
        Assert.Equal(0, list.VertexCount);
    }

    [Fact]
    public void Released_textures_hand_their_backend_handle_back_once()
    {
        var handles = new List<object>();
        Texture.TakeReleasedHandles(handles);
        handles.Clear();
        var tex = new Texture(2, 2, null) { backendHandle = "gpu-17" };
        tex.Release();
        tex.Release();
        Texture.TakeReleasedHandles(handles);
        Assert.Equal(new object[] { "gpu-17" }, handles);
        Assert.True(tex.isReleased);
        Assert.Null(tex.backendHandle);
    }

    [Fact]
    public void Input_frame_forgets_events_but_keeps_state()
    {
        var f = new Input.InputFrame { pointerPosition = new Vector2(3, 4), buttonsDown = Input.PointerButtons.Left, buttonsPressed = Input.PointerButtons.Left, wheelDelta = Vector2.One, closeRequested = true };
        f.typedText.Append("x");
        f.keys.Add(new Input.KeyPress(Input.Key.Tab, Input.KeyModifiers.Shift));
        Assert.True(f.keys[0].shift);
        Assert.True(f.WasPressed(Input.Key.Tab));
        f.BeginFrame();
        Assert.Equal(new Vector2(3, 4), f.pointerPosition);
        Assert.Equal(Input.PointerButtons.Left, f.buttonsDown);
        Assert.Equal(Input.PointerButtons.None, f.buttonsPressed);
        Assert.Equal(Vector2.Zero, f.wheelDelta);
        Assert.Empty(f.keys);
        Assert.Equal(0, f.typedText.Length);
        Assert.False(f.closeRequested);
    }
}
