namespace Marksman.Engine;

/// <summary>Which way a slider's value grows, as seen on screen.</summary>
public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
