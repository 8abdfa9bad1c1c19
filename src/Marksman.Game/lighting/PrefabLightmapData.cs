using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// A placed object that carries its own baked light maps: on creation it appends them to the
/// scene's and points its renderers at them.
/// </summary>
public sealed class PrefabLightmapData : Component
{
    /// <summary>One renderer's place in the object's own light maps.</summary>
    public struct RendererInfo
    {
        public MeshRenderer? renderer;
        public int lightmapIndex;
        public Vector4 lightmapOffsetScale;
    }

    public RendererInfo[]? m_RendererInfo;
    public Sprite[]? m_Lightmaps;

    protected override void OnCreate()
    {
        if (m_RendererInfo == null || m_RendererInfo.Length == 0) return;
        var current = World.Render.Lightmaps;
        int n = current.Length;
        var own = m_Lightmaps ?? [];
        var combined = new LightmapData[n + own.Length];
        Array.Copy(current, combined, n);
        for (int i = 0; i < own.Length; i++) combined[n + i] = new LightmapData { LightmapColor = own[i] };
        ApplyRendererInfo(m_RendererInfo, n);
        World.Render.Lightmaps = combined;
    }

    public static void ApplyRendererInfo(RendererInfo[] infos, int lightmapOffsetIndex)
    {
        foreach (var info in infos)
        {
            if (info.renderer == null) continue;
            info.renderer.LightmapIndex = info.lightmapIndex + lightmapOffsetIndex;
            info.renderer.LightmapScaleOffset = info.lightmapOffsetScale;
        }
    }
}
