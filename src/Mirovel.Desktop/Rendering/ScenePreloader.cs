using Mirovel.Engine;

namespace Mirovel.Desktop.Rendering;

/// <summary>
/// When the set of loaded scenes changes, uploads ahead every mesh, level of detail and texture their renderers
/// and interface images hold, switched on or not, and keeps them while those scenes stay. The road's chunk pool carries every layout
/// switched off: without this, a mesh first met mid-run (a cart, a barrier, a far level) would be uploaded, and
/// its levels made, in the frame that lays its chunk.
/// </summary>
internal sealed class ScenePreloader
{
    private readonly List<Scene> m_scenes = new();
    private readonly List<Scene> m_done = new();
    private readonly List<MeshRenderer> m_renderers = new(4096);
    private readonly List<Image> m_images = new(1024);

    /// <summary>Walks the loaded scenes when they changed since the last call; true when it walked.</summary>
    public bool Update(Runtime runtime, GpuCache gpu, RenderBatcher batcher)
    {
        runtime.Scenes.GetAllScenes(m_scenes);
        if (SameScenes())
        {
            return false;
        }

        m_done.Clear();
        m_done.AddRange(m_scenes);
        m_renderers.Clear();
        for (var s = 0; s < m_scenes.Count; s++)
        {
            var roots = m_scenes[s].Roots;
            for (var i = 0; i < roots.Count; i++)
            {
                roots[i].GetComponentsInChildren(m_renderers, includeInactive: true);
                roots[i].GetComponentsInChildren(m_images, includeInactive: true);
            }
        }

        gpu.BeginPreload();
        var frame = runtime.Time.FrameCount;
        for (var i = 0; i < m_renderers.Count; i++)
        {
            var r = m_renderers[i];
            if (r.Mesh == null)
            {
                continue;
            }

            var texture = r.SharedMaterial?.MainTexture;
            gpu.Preload(r.Mesh, texture, frame);
            for (var level = 0; level < MeshLod.Levels.Length; level++)
            {
                if (MeshLod.For(r.Mesh, level) is { } simpler)
                {
                    gpu.Preload(simpler, texture, frame);
                }
            }
        }

        // The interface's pictures too (icons that show when a power-up is taken, splashes).
        for (var i = 0; i < m_images.Count; i++)
        {
            gpu.Preload(m_images[i].Sprite?.Texture, frame);
        }

        m_images.Clear();
        batcher.Reserve(m_renderers);
        // Only meshes and materials are kept: the renderers belong to the scenes.
        m_renderers.Clear();
        return true;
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
