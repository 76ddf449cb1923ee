using System.Numerics;
using Raylib_cs;

namespace Mirovel.Desktop.Rendering;

/// <summary>
/// One vertex buffer holding the instance matrices of every batch drawn this frame, uploaded once before the
/// first draw; each draw then points its mesh at its own slice. raylib's instanced draw makes, fills and deletes
/// a buffer and switches the program off and on again for every call, which a software GL pays for in state
/// checks on the game's thread.
/// </summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    private const int FloatType = 0x1406; // GL_FLOAT
    private const int MatrixBytes = 64;

    // Room made ahead for far more instances than a frame shows (~250 in the city), so a busy frame never grows it.
    private Matrix4x4[] m_staging = new Matrix4x4[2048];
    private uint m_vbo;
    private int m_capacity;
    private int m_count;

    /// <summary>Instances added since <see cref="Begin"/>.</summary>
    public int Count => m_count;

    public void Begin() => m_count = 0;

    /// <summary>Adds a batch's visible instances; returns the index of its first one in the buffer.</summary>
    public int Add(RenderBatch batch)
    {
        var first = m_count;
        var needed = first + batch.Count;
        if (needed > m_staging.Length)
        {
            Array.Resize(ref m_staging, Math.Max(needed, m_staging.Length * 2));
        }

        // The batch keeps its matrices transposed; GL reads the world matrix's own memory as its columns.
        var transforms = batch.Transforms;
        for (var i = 0; i < batch.Count; i++)
        {
            m_staging[first + i] = Matrix4x4.Transpose(transforms[i]);
        }

        m_count = needed;
        return first;
    }

    /// <summary>Sends what was added to the GPU; call once, before the frame's first draw.</summary>
    public void Upload()
    {
        if (m_count == 0)
        {
            return;
        }

        fixed (Matrix4x4* data = m_staging)
        {
            if (m_vbo == 0 || m_count > m_capacity)
            {
                if (m_vbo != 0)
                {
                    Rlgl.UnloadVertexBuffer(m_vbo);
                }

                m_capacity = Math.Max(m_count, m_capacity * 2);
                m_vbo = Rlgl.LoadVertexBuffer(null, m_capacity * MatrixBytes, true);
            }

            Rlgl.UpdateVertexBuffer(m_vbo, data, m_count * MatrixBytes, 0);
        }

        Rlgl.DisableVertexBuffer();
    }

    /// <summary>
    /// Points the four attribute slots of a mat4 (from <paramref name="location"/>) of the bound vertex array at
    /// the instances from <paramref name="first"/>, one matrix per instance.
    /// </summary>
    public void Bind(int location, int first)
    {
        Rlgl.EnableVertexBuffer(m_vbo);
        for (var i = 0; i < 4; i++)
        {
            var slot = (uint)(location + i);
            Rlgl.EnableVertexAttribute(slot);
            Rlgl.SetVertexAttribute(slot, 4, FloatType, false, MatrixBytes, first * MatrixBytes + i * 16);
            Rlgl.SetVertexAttributeDivisor(slot, 1);
        }
    }

    public void Dispose()
    {
        if (m_vbo != 0)
        {
            Rlgl.UnloadVertexBuffer(m_vbo);
            m_vbo = 0;
        }
    }
}
