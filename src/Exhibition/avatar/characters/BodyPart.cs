using Exhibition.Engine.Animation;
using Exhibition.Engine.Rendering;

namespace Exhibition.Avatar.Characters;

/// <summary>A mesh that rides on one bone, in that bone's own coordinates, and how it is coloured.</summary>
internal sealed record BodyPart(HumanBone Bone, string Name, Mesh Mesh, Paint Paint);
