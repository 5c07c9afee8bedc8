using Rodovia.Platform.Core;
using Rodovia.Platform.Window;
using GameTexture = Rodovia.Platform.Rendering.Texture;

namespace Rodovia.Tests.Platform.Window;

/// <summary>Textures on the GPU: one first drawn while driving, and one whose pixels change.</summary>
[Collection("Window")]
public class GpuTexturesWindowTests
{
    [DisplayFact]
    public void A_texture_first_drawn_late_is_uploaded_without_a_managed_allocation_and_a_change_is_uploaded_again()
    {
        var engine = new Engine(new EngineOptions { Log = new Log(toStandardError: false) });
        using var host = new WindowHost(engine); // the GL the textures go to
        var textures = new GpuTextures();
        try
        {
            var first = new GameTexture(4, 4);
            textures.Get(first);
            var late = new GameTexture[8];
            for (int i = 0; i < late.Length; i++) late[i] = new GameTexture(8, 8);
            var ids = new uint[late.Length];
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < late.Length; i++) ids[i] = textures.Get(late[i]).Id;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, bytes);
            Assert.Equal(1 + late.Length, textures.Count);
            Assert.All(ids, id => Assert.NotEqual(0u, id));
            Assert.Equal(ids.Length, ids.Distinct().Count());
            // The same texture again is the same GPU image; one changed in place keeps its image, one resized gets another.
            Assert.Equal(ids[0], textures.Get(late[0]).Id);
            late[1].Pixels[0] = 255;
            late[1].Apply();
            Assert.Equal(ids[1], textures.Get(late[1]).Id);
            late[2].Replace(16, 16, new byte[16 * 16 * 4]);
            var resized = textures.Get(late[2]);
            Assert.Equal((16, 16), (resized.Width, resized.Height));
            Assert.Equal(resized.Id, textures.Get(late[2]).Id);
        }
        finally { textures.Clear(); }
    }
}
