// Stand-ins for members of the level-core helper's types that the front end uses; removed when theirs land.
namespace Cellblock.Game.scripting
{
    public static class Hint_Populate_Data
    {
        public static bool enableHints;
    }
}
