/*
 * Uploads textures with ready-made mip levels and reads a texture's levels back as one RGBA8
 * chain, largest level first. Uploaded textures join the same _textures table and id counter as
 * the backend's others. Reading back goes through glGetTexImage, which GlGetTexImage looks up in
 * the system's GL library once and keeps in static fields.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Keepwright.Engine.Platform;
using RlImage = Raylib_cs.Image;

namespace Keepwright.Engine.Backends;

public sealed partial class RaylibBackend
{
    private const int GL_TEXTURE_2D = 0x0DE1, GL_RGBA = 0x1908, GL_UNSIGNED_BYTE = 0x1401;

    public unsafe TextureId CreateTextureWithLevels(int width, int height, ReadOnlySpan<byte> chain, int levels)
    {
        if (chain.Length < MipChain.Bytes(width, height, levels)) throw new ArgumentException("pixel buffer too small", nameof(chain));
        Texture2D tex;
        // The pixels are uploaded before LoadTextureFromImage returns, so the pin need only last
        // for that call.
        fixed (byte* p = chain)
        {
            // raylib uploads each level in turn, halving the size, as the chain is laid out
            var img = new RlImage { Data = p, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        // Trilinear blends between two levels, which a single level cannot offer.
        Raylib.SetTextureFilter(tex, levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        var id = _nextTexture++;
        _textures[id] = tex;
        return new TextureId(id);
    }

    /// <summary>
    /// Gives null, with levels at 0, for an unknown texture or when the GL call was not found. It
    /// needs the window's context on the calling thread.
    /// </summary>
    public unsafe byte[]? ReadMipChain(TextureId texture, out int levels)
    {
        levels = 0;
        if (!_textures.TryGetValue(texture.Value, out var tex)) return null;
        var getTexImage = GlGetTexImage();
        if (getTexImage == null) return null;
        levels = Math.Max(1, tex.Mipmaps);
        var chain = new byte[MipChain.Bytes(tex.Width, tex.Height, levels)];
        // Flush hands the queued quads to rlgl and the next call sends rlgl's own batch to the GL,
        // so pending drawing is done before the binding changes.
        Flush();
        Rlgl.DrawRenderBatchActive();
        // a software GL may still be making the lower levels on its own threads when asked for them
        if (_glFinish != null) _glFinish();
        // glGetTexImage reads whichever texture is bound, so it must be bound first.
        Rlgl.EnableTexture(tex.Id);
        fixed (byte* p = chain)
        {
            int offset = 0, w = tex.Width, h = tex.Height;
            // A 4x4 texture with 3 levels is written at offsets 0, 64 and 80, 84 bytes in all.
            // Sizes stop at 1, so 8x2 goes on as 4x1, 2x1 and 1x1.
            for (int level = 0; level < levels; level++)
            {
                getTexImage(GL_TEXTURE_2D, level, GL_RGBA, GL_UNSIGNED_BYTE, p + offset);
                offset += w * h * 4;
                w = Math.Max(1, w / 2);
                h = Math.Max(1, h / 2);
            }
        }
        Rlgl.DisableTexture();
        return chain;
    }

    /// <summary>
    /// Set before the lookup, so a failed one is neither repeated nor logged again.
    /// </summary>
    private static bool _glLooked;
    private static unsafe delegate* unmanaged<int, int, int, int, void*, void> _glGetTexImage;
    /// <summary>
    /// Stays null when the library lacks it; ReadMipChain then skips the wait.
    /// </summary>
    private static unsafe delegate* unmanaged<void> _glFinish;

    // raylib reads back only the top level; the GL library the window's context came from has the call for any level
    private static unsafe delegate* unmanaged<int, int, int, int, void*, void> GlGetTexImage()
    {
        if (_glLooked) return _glGetTexImage;
        _glLooked = true;
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (NativeLibrary.TryLoad(lib, out var handle) && NativeLibrary.TryGetExport(handle, "glGetTexImage", out var fn))
        {
            _glGetTexImage = (delegate* unmanaged<int, int, int, int, void*, void>)fn;
            if (NativeLibrary.TryGetExport(handle, "glFinish", out var finish)) _glFinish = (delegate* unmanaged<void>)finish;
        }
        else
            Log.Warning("The GL library does not give its mip levels back: the art cache keeps only the pages and the levels are made at each start");
        return _glGetTexImage;
    }
}
