using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>One gun model's meshes and where its moving bits, its muzzle, its ejection port and the eye sit on it.</summary>
public sealed record GunMeshes(Mesh Gun, Mesh Bolt, Mesh Magazine, Mesh Flash, Vector3 BoltAt, Vector3 MagAt, Vector3 MuzzleAt, Vector3 PortAt, Vector3 EyeOffset);
