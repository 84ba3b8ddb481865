using Cellblock.Content.Prison;
using Cellblock.Desktop;
using Cellblock.Engine.Core;

namespace Cellblock;

/// <summary>Takes the prison tour's pictures: each settled view is saved as DIR/&lt;area&gt;_&lt;day|night&gt;.png, then the tour moves on.</summary>
internal sealed class TourLayer(string folder) : IDesktopLayer
{
    int _taken;

    public void Init(GameWorld world)
    {
        Directory.CreateDirectory(folder);
        world.Log.Info($"Prison tour: pictures go to {Path.GetFullPath(folder)}");
    }

    public void DrawOverlay(GameWorld world)
    {
        var tour = world.Scenes.FindObjectsOfType<PrisonTour>(false).FirstOrDefault();
        if (tour is not { Ready: true, Current: { } name }) return;
        DesktopHost.SaveScreenshot(world, Path.Combine(folder, name + ".png"));
        _taken++;
        tour.Next();
        if (tour.Current == null) world.Log.Info($"Prison tour: {_taken} pictures taken");
    }
}
