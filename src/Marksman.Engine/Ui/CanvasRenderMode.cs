namespace Marksman.Engine;

/// <summary>How a canvas is drawn; only the screen overlay (over every camera) exists.</summary>
public enum CanvasRenderMode { ScreenSpaceOverlay }
