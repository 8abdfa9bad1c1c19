namespace Marksman.Game;

/// <summary>
/// Unit shapes that models are made of, each centred on its origin within [-0.5, 0.5] on every
/// axis: a box; a cylinder and a cone along Y; a sphere; a prism with its ridge along Z at the top
/// (a gable roof, a tent).
/// </summary>
public enum PartShape { Box, Cylinder, Cone, Sphere, Prism }
