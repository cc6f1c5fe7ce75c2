using Raylib_cs;

namespace Overrun.Desktop.Rendering;

/// <summary>
/// A framebuffer with only a depth texture, for the sun's shadows. Built by hand: the library's own
/// render textures keep depth in a renderbuffer that shaders cannot sample.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>Texture unit the lighting shader reads the shadow map from.</summary>
    public const int TextureSlot = 10;

    public ShadowMap(int size)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        target.Texture.Width = size;
        target.Texture.Height = size;
        Rlgl.EnableFramebuffer(target.Id);
        target.Depth.Id = Rlgl.LoadTextureDepth(size, size, false);
        target.Depth.Width = size;
        target.Depth.Height = size;
        target.Depth.Format = (PixelFormat)19; // the library's depth format
        target.Depth.Mipmaps = 1;
        Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        IsValid = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        Target = target;
    }

    public RenderTexture2D Target { get; }

    public bool IsValid { get; }

    public uint DepthTextureId => Target.Depth.Id;

    public void Dispose()
    {
        if (Target.Id == 0) return;
        Rlgl.UnloadFramebuffer(Target.Id);
        Rlgl.UnloadTexture(Target.Depth.Id);
    }
}
