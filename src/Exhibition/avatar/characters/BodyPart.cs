using Exhibition.Engine.Animation;
using Exhibition.Engine.Rendering;

namespace Exhibition.Avatar.Characters;

/// <summary>
/// A mesh that rides on one bone, in that bone's own coordinates, and how it is coloured. A skin segment is left
/// out when something worn covers its bone completely.
/// </summary>
internal sealed record BodyPart(HumanBone Bone, string Name, Mesh Mesh, Paint Paint, bool SkinSegment = false);
