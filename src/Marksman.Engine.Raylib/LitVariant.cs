namespace Marksman.Engine.Raylib;

/// <summary>
/// What one compiled lit program does: lit or plain, the fog (0 none, 1 linear, 2 exponential,
/// 3 exponential squared), three-colour or flat ambient, how many point lights, baked light or the sun.
/// </summary>
readonly record struct LitVariant(bool Lit, int Fog, bool Trilight, int PointLights, bool Lightmapped)
{
    public static int FogOf(RenderSettings rs) => !rs.Fog ? 0 : rs.FogMode switch
    {
        FogMode.Linear => 1,
        FogMode.Exponential => 2,
        _ => 3,
    };
}
