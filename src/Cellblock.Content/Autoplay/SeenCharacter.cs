using System.Numerics;
using Cellblock.Engine.Animation;

namespace Cellblock.Content.Autoplay;

/// <summary>
/// A person the bot's camera shows this frame: where, what they look like (their gang's tag) the pose they are in, whether
/// the tell of a coming blow shows above them, and the height over their feet of the part that shows (the chest, or the
/// head over a parapet).
/// </summary>
public readonly record struct SeenCharacter(object Id, Vector3 Position, Vector3 Facing, string Tag, HumanoidPose Pose, bool Down, bool FriendlyMarker, bool Telegraphing,
    float AimHeight = BotSenses.ChestHeight);
