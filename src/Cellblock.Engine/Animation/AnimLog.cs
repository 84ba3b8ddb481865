using Cellblock.Engine.Core;
namespace Cellblock.Engine.Animation;

// Animation content is often built before a world runs; log to the current world when there is one.
static class AnimLog
{
    public static void Error(string line)
    {
        if (GameWorld.CurrentOrNull is { } w) w.Log.Error(line);
        else Console.Error.WriteLine(line);
    }
}
