using Cellblock.Content.Scenes;
using Cellblock.Engine.Core;

namespace Cellblock.Content.Tests.Scenes;

public class InstantiableComponentsTests
{
    /// <summary>Every component of the engine, the game and its content can be copied by Instantiate without a refusal.</summary>
    [Fact]
    public void EveryComponentFieldIsOfAKindInstantiateCopies()
    {
        var assemblies = new[] { typeof(Component).Assembly, typeof(Cellblock.Game.player.TweenManager).Assembly, typeof(GameScenes).Assembly };
        var components = assemblies.SelectMany(a => a.GetTypes()).Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract).ToList();
        Assert.True(components.Count > 30, $"only {components.Count} component types found");
        var problems = components.SelectMany(ObjectCloner.FieldsItCannotCopy).Order().ToList();
        Assert.True(problems.Count == 0, "fields Instantiate would refuse:\n" + string.Join("\n", problems));
    }
}
