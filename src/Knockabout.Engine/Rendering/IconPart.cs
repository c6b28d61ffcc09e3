using System.Numerics;

namespace Knockabout.Engine.Rendering;

/// <summary>One mesh of a template to draw in its icon, placed relative to the template's root.</summary>
public readonly record struct IconPart(Mesh Mesh, Material Material, Matrix4x4 Placement);
