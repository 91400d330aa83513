// Static batches straight through rlgl. A batch is in world space and white, so every one is
// drawn with the same matrices and colour; DrawMesh would upload the mvp, model and normal
// matrices and the colour again for each, and unbind program, texture and vertex array after
// it, so the driver validates its whole state again at the next draw. Here a program gets the
// frame's world matrices once (again only after a DrawMesh through it replaced them), and a
// draw binds what it uses and issues one indexed call. A run of such draws ends with EndLean
// before anything else draws.
using System.Numerics;
using Raylib_cs;

namespace Compline.Raylib;

internal sealed unsafe partial class SceneRenderer
{
    // The frame's view x projection in raylib's order; programs whose stamp matches hold it as their mvp.
    Matrix4x4 _worldMvp;
    int _worldStamp, _depthStamp;
    bool _leanBound;

    void BeginWorldFrame()
    {
        // DrawMesh's own sums for an identity model: the same mvp to the bit as the rest of the scene.
        _worldMvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(Matrix4x4.Identity, Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
        _worldStamp++;
    }

    void DrawBatchDepth(Mesh gpu)
    {
        var shader = _depthMat.Shader;
        Rlgl.EnableShader(shader.Id);
        if (_depthStamp != _worldStamp)
        {
            _depthStamp = _worldStamp;
            Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], _worldMvp);
        }
        DrawLean(gpu);
    }

    void DrawBatchShaded(LitProgram program, Mesh gpu, uint texture)
    {
        var shader = program.Shader;
        Rlgl.EnableShader(shader.Id);
        if (program.WorldStamp != _worldStamp)
        {
            program.WorldStamp = _worldStamp;
            var locs = shader.Locs;
            Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], _worldMvp);
            Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixModel], Matrix4x4.Identity);
            Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixNormal], Matrix4x4.Identity);
            var white = Vector4.One;
            Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        DrawLean(gpu);
    }

    void DrawLean(Mesh gpu)
    {
        _leanBound = true;
        Rlgl.EnableVertexArray(gpu.VaoId);
        Rlgl.DrawVertexArrayElements(0, gpu.TriangleCount * 3, null);
    }

    /// <summary>Leaves rlgl as DrawMesh would: no vertex array, texture or program bound.</summary>
    void EndLean()
    {
        if (!_leanBound) return;
        _leanBound = false;
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>DrawMesh through a program replaces its matrices: the next batch draw sends them again.</summary>
    void DrawMeshDepth(Mesh gpu, Matrix4x4 transform)
    {
        EndLean();
        Raylib_cs.Raylib.DrawMesh(gpu, _depthMat, transform);
        _depthStamp = int.MinValue;
    }

    /// <summary>DrawMesh with the surface material as SetMaterial left it.</summary>
    void DrawMeshShaded(Mesh gpu, Matrix4x4 transform)
    {
        EndLean();
        Raylib_cs.Raylib.DrawMesh(gpu, _mat, transform);
        _matProgram!.WorldStamp = int.MinValue;
    }
}
