using Raylib_cs;

namespace Engine;

/// <summary>The GL objects of a vertex array with a vertex buffer and an index buffer of its own, as the batches make them.</summary>
internal struct RaylibVertexArray
{
    const int glFloat = 0x1406;
    const int glUnsignedByte = 0x1401;

    public uint array, vertexBuffer, indexBuffer;

    /// <summary>
    /// Points attribute <paramref name="location"/> of the bound array at <paramref name="components"/> values a vertex
    /// from <paramref name="offset"/> on: floats, or bytes read as 0..1 when <paramref name="bytes"/>.
    /// </summary>
    public static void attribute(uint location, int components, bool bytes, int stride, int offset)
    {
        Rlgl.SetVertexAttribute(location, components, bytes ? glUnsignedByte : glFloat, bytes, stride, offset);
        Rlgl.EnableVertexAttribute(location);
    }

    /// <summary>Frees the array and its buffers; nothing when none was made.</summary>
    public void release()
    {
        if (array == 0) return;
        Rlgl.UnloadVertexBuffer(vertexBuffer);
        Rlgl.UnloadVertexBuffer(indexBuffer);
        Rlgl.UnloadVertexArray(array);
        this = default;
    }
}
