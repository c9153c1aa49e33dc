using Raylib_cs;

namespace SquadTrail.Desktop.Rendering;

/// <summary>
/// Puts a rasterised font's atlas on the graphics card a band of rows per frame: the atlas of a
/// large size is tens of megabytes, and a software GL copying it in one frame held that frame up by
/// up to 50 ms. On the window's thread.
/// </summary>
internal sealed unsafe class FontUpload
{
    /// <summary>About a millisecond of copying for a software GL.</summary>
    private const int BytesPerFrame = 1 << 20;

    private readonly TextPainter.RasterisedFont _glyphs;
    private readonly Texture2D _texture;
    private int _rowsDone;

    /// <summary>An atlas this small goes to the card in one go.</summary>
    public static bool FitsInOneFrame(Image atlas) => Raylib.GetPixelDataSize(atlas.Width, atlas.Height, atlas.Format) <= BytesPerFrame;

    public FontUpload(TextPainter.RasterisedFont glyphs)
    {
        _glyphs = glyphs;
        var atlas = glyphs.Atlas;
        uint id = Rlgl.LoadTexture(null, atlas.Width, atlas.Height, atlas.Format, 1);
        _texture = new Texture2D { Id = id, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = atlas.Format };
    }

    /// <summary>Copies the next band of rows; true once the whole atlas is on the card.</summary>
    public bool Continue()
    {
        var atlas = _glyphs.Atlas;
        int rowBytes = Raylib.GetPixelDataSize(atlas.Width, 1, atlas.Format);
        int rows = Math.Clamp(BytesPerFrame / rowBytes, 1, atlas.Height - _rowsDone);
        Raylib.UpdateTextureRec(_texture, new Rectangle(0, _rowsDone, atlas.Width, rows), (byte*)atlas.Data + (long)_rowsDone * rowBytes);
        _rowsDone += rows;
        return _rowsDone == atlas.Height;
    }

    /// <summary>The font drawing from the finished texture; the atlas in memory is freed.</summary>
    public Font Finish()
    {
        Raylib.UnloadImage(_glyphs.Atlas);
        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
        var font = _glyphs.Font;
        font.Texture = _texture;
        return font;
    }

    /// <summary>Frees the texture and the font's memory of an upload not finished.</summary>
    public void Abandon()
    {
        Raylib.UnloadTexture(_texture);
        TextPainter.Free(_glyphs);
    }
}
