namespace Marksman.Game;

/// <summary>Text sizes every screen keeps to, in canvas units.</summary>
public static class TextSizes
{
    /// <summary>
    /// The smallest text drawn: 12.5 px in the smallest supported window (800x450, a canvas scale of
    /// 0.625). Best-fit labels shrink no further either; a label that does not fit gets a bigger box.
    /// </summary>
    public const float Smallest = 20;

    public static float AtLeastSmallest(float size) => MathF.Max(Smallest, size);
}
