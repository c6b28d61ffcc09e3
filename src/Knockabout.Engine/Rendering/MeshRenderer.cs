using Knockabout.Engine.Core;

namespace Knockabout.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Behaviour
{
    internal int WorldSlot = -1;
    private RenderWorld? _world;

    // the body this is drawn with, looked up again after anything is re-parented or a body comes or goes
    internal Knockabout.Engine.Physics.Rigidbody? DrawBody;
    internal long DrawBodyStamp = -1;

    public Mesh? mesh { get; set; }

    public Material material { get; set; } = new();

    public bool castShadows { get; set; } = true;

    public bool receiveShadows { get; set; } = true;

    /// <summary>Shortcut to the material's colour. Setting it gives this renderer a material of its own.</summary>
    public Color color
    {
        get => material.color;
        set
        {
            if (!_ownMaterial)
            {
                material = material.Clone();
                _ownMaterial = true;
            }
            material.color = value;
        }
    }

    private bool _ownMaterial;

    /// <summary>World-space box around the drawn mesh.</summary>
    public Bounds bounds => mesh is null ? new Bounds(transform.position, default) : mesh.bounds.Transformed(transform.localToWorldMatrix);

    protected override void OnCopied()
    {
        WorldSlot = -1;
        _world = null;
        DrawBody = null;
        DrawBodyStamp = -1;
        // copies keep sharing the template's material until someone recolours them
        _ownMaterial = false;
    }

    protected override void OnEnable()
    {
        _world = Runtime.GetSystem<RenderWorld>();
        _world.Add(this);
    }

    protected override void OnDisable() => _world?.Remove(this);
}
