using Overrun.Engine.Rendering;

namespace Overrun.Desktop.Rendering;

/// <summary>What dynamic renderers must share to be drawn in one instanced call: one sub-mesh of one mesh in one colour.</summary>
internal readonly record struct GroupKey(Engine.Rendering.Mesh Mesh, int SubMesh, Color Tint, bool Lit, bool CastShadows);
