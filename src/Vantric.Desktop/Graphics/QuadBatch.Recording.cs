using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Vantric.Desktop.Graphics;

/// <summary>One draw call of a frame as the batch sent it: texture, stencil and scissor state, triangles.</summary>
internal sealed record RecordedBatch(Texture2D Texture, VertexPositionColorTexture[] Vertices, short[] Indices,
    StencilMode Stencil, int StencilRef, float MaskCutoff, Rectangle? Scissor);

/// <summary>
/// The batch's recording: while <see cref="Recording"/> is set, every draw call is also copied
/// there, so the benchmark can replay exactly a frame's triangles through a plain loop.
/// </summary>
internal sealed partial class QuadBatch
{
    /// <summary>Where draw calls are copied to (null: not recording).</summary>
    public List<RecordedBatch>? Recording { get; set; }

    private void Record()
    {
        if (Recording == null || _texture == null) return;
        Recording.Add(new RecordedBatch(_texture, _vertices[.._vertexCount], _indices[.._indexCount],
            _stencil, _stencilRef, _maskCutoff, _scissor));
    }
}
