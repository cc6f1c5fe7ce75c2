using Overrun.Engine.Rendering;

namespace Overrun.Desktop.Rendering;

/// <summary>What dynamic renderers must share to be drawn in one instanced call.</summary>
internal readonly record struct GroupKey(Engine.Rendering.Mesh Mesh, Color Tint, bool Lit, bool CastShadows);
