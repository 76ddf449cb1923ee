using System.Diagnostics;
using Mirovel.Engine;

namespace Mirovel.Desktop.Rendering;

/// <summary>
/// When the set of loaded scenes changes, uploads ahead every mesh, level of detail and texture their renderers
/// and interface images hold, switched on or not, keeps them while those scenes stay, and has the batcher make
/// their groups. The road's chunk pool carries every layout switched off: without this, a mesh first met mid-run
/// (a cart, a barrier, a far level) would be uploaded, and its levels made, in the frame that lays its chunk.
/// The work is spread over the frames that follow (the loading screen's and the countdown's), a few
/// milliseconds each, so that the play button does not wait for it.
/// </summary>
internal sealed class ScenePreloader
{
    /// <summary>Time the preload may take in a frame.</summary>
    internal static readonly TimeSpan FrameBudget = TimeSpan.FromMilliseconds(3);

    private readonly List<Scene> m_scenes = new();
    private readonly List<Scene> m_done = new();
    private readonly List<MeshRenderer> m_renderers = new(8192);
    private readonly List<Image> m_images = new(1024);
    private int m_nextRenderer;
    private int m_nextImage;

    // A preload is under way: the loaded scenes changed and not all of it is done yet.
    private bool m_busy;

    /// <summary>Starts a preload when the loaded scenes changed since the last call, and goes on with it for a while.</summary>
    public void Update(Runtime runtime, GpuCache gpu, RenderBatcher batcher)
    {
        runtime.Scenes.GetAllScenes(m_scenes);
        if (!SameScenes())
        {
            Begin(gpu, batcher);
        }

        if (m_busy)
        {
            Continue(runtime.Time.FrameCount, gpu, batcher, Stopwatch.GetTimestamp());
        }
    }

    private void Begin(GpuCache gpu, RenderBatcher batcher)
    {
        m_done.Clear();
        m_done.AddRange(m_scenes);
        m_renderers.Clear();
        m_images.Clear();
        for (var s = 0; s < m_scenes.Count; s++)
        {
            var roots = m_scenes[s].Roots;
            for (var i = 0; i < roots.Count; i++)
            {
                roots[i].GetComponentsInChildren(m_renderers, includeInactive: true);
                roots[i].GetComponentsInChildren(m_images, includeInactive: true);
            }
        }

        m_nextRenderer = 0;
        m_nextImage = 0;
        gpu.BeginPreload();
        batcher.BeginReserve();
        m_busy = true;
    }

    private void Continue(long frame, GpuCache gpu, RenderBatcher batcher, long start)
    {
        while (m_nextRenderer < m_renderers.Count)
        {
            if (Stopwatch.GetElapsedTime(start) > FrameBudget)
            {
                return;
            }

            var r = m_renderers[m_nextRenderer++];
            if (r.Mesh == null)
            {
                continue;
            }

            var texture = r.SharedMaterial?.MainTexture;
            gpu.Preload(r.Mesh, texture, frame);
            for (var level = 0; level < MeshLod.Levels.Length; level++)
            {
                if (MeshLod.For(r, level) is { } simpler)
                {
                    gpu.Preload(simpler, texture, frame);
                }
            }

            batcher.Count(r);
        }

        // The interface's pictures too (icons that show when a power-up is taken, splashes).
        while (m_nextImage < m_images.Count)
        {
            gpu.Preload(m_images[m_nextImage++].Sprite?.Texture, frame);
        }

        batcher.EndReserve();
        // Only meshes, materials and textures are kept: the renderers and images belong to the scenes.
        m_renderers.Clear();
        m_images.Clear();
        m_busy = false;
    }

    private bool SameScenes()
    {
        if (m_scenes.Count != m_done.Count)
        {
            return false;
        }

        for (var i = 0; i < m_scenes.Count; i++)
        {
            if (m_scenes[i] != m_done[i])
            {
                return false;
            }
        }

        return true;
    }
}
