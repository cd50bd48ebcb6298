/*
 * Checks how a MeshEffect rewrites a graphic's mesh through MeshBuilder, and the builder's own
 * rules. The effect reads the triangles out, changes them and puts them back, and the test sees
 * the outcome in the colours of the drawn command. Switching the effect off or on takes effect in
 * the next frame.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class MeshEffectTests
{
    /// <summary>Reads the mesh out, reddens the top vertices and writes it back, as effects do.</summary>
    private sealed class RedTop : MeshEffect
    {
        private readonly List<UIVertex> _work = [];
        public int Calls { get; private set; }

        public override void ModifyMesh(MeshBuilder mesh)
        {
            Calls++;
            mesh.GetTriangleStream(_work);
            // Comparing floats exactly is sound below, because top is itself one of the positions
            // in the list.
            float top = _work.Max(v => v.Position.Y);
            for (int i = 0; i < _work.Count; i++)
            {
                var v = _work[i];
                if (v.Position.Y == top) v.Color = new Color(1f, 0f, 0f);
                _work[i] = v;
            }
            // The stream is added to what the builder holds, so without Clear the old triangles
            // would stay beside the new ones.
            mesh.Clear();
            mesh.AddTriangleStream(_work);
        }
    }

    [Fact]
    public void An_effect_rewrites_the_mesh_through_its_builder_and_switching_it_rebuilds_the_mesh()
    {
        using var ui = new InterfaceFixture();
        var image = ui.AddImage("Image", 100, 200, 50, 20);
        var effect = image.SceneObject.AddComponent<RedTop>();
        ui.Host.Tick();
        Assert.Equal(new Color(1f, 0f, 0f), ui.DrawnBy(image).Color);
        Assert.Equal(Color.White, ui.DrawnBy(image).Color2);

        effect.Enabled = false;
        ui.Host.Tick();
        Assert.False(ui.DrawnBy(image).Gradient);

        effect.Enabled = true;
        ui.Host.Tick();
        Assert.True(ui.DrawnBy(image).Gradient);
        // One call came from the first frame and one from enabling it again; the frame while it
        // was disabled made none.
        Assert.Equal(2, effect.Calls);
        Assert.True(effect.IsActive());
    }

    [Fact]
    public void A_builder_takes_whole_triangles_only()
    {
        var mesh = new MeshBuilder();
        var v = new UIVertex(Vector2.Zero, Color.White, Vector2.Zero);
        mesh.AddTriangle(v, v, v);
        var stream = new List<UIVertex> { v, v };
        // Two vertices are not a whole triangle. The refused call must leave the builder as it
        // was, with the three from before.
        Assert.Throws<ArgumentException>(() => mesh.AddTriangleStream(stream));
        Assert.Equal(3, mesh.VertexCount);

        mesh.GetTriangleStream(stream);
        // The list held two vertices and now holds three, so reading replaces its contents and
        // does not append.
        Assert.Equal(3, stream.Count);
        mesh.Clear();
        Assert.Equal(0, mesh.VertexCount);
    }
}
