using System.Reflection;

namespace Pebblequay.Game.Tests.Flow;

/// <summary>An unset authored reference is a scene-authoring fault; this finds every one in the scenes built here.</summary>
public class SceneAuthoringTests
{
    public static TheoryData<string> Scenes => new() { StartScene.Name, GameScenes.Map1, TestMapScene.Name, TestMapScene.HudDemoName, CharacterDemoScene.Name };

    [Theory, MemberData(nameof(Scenes))]
    public void EveryReferenceTheGameCodeDoesNotAllowToBeUnsetIsSet(string scene)
    {
        using var g = new GameRuntime();
        GameScenes.Register(g.rt);
        g.rt.LoadSceneNow(scene);
        // Maps are checked after their first frames (the player looks its body up at start); the start scene moves
        // on in its first frame, so it is checked as built.
        if (scene != StartScene.Name) g.Frames(2);
        Assert.Equal(scene, g.rt.activeSceneName);

        var nullability = new NullabilityInfoContext();
        var unset = new List<string>();
        int checkedFields = 0;
        foreach (var c in Object.FindObjectsOfType<Component>(includeInactive: true))
        {
            var type = c.GetType();
            if (type.Assembly != typeof(PlayerController).Assembly) continue;
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (f.FieldType.IsValueType || f.FieldType == typeof(string)) continue;
                if (nullability.Create(f).WriteState != NullabilityState.NotNull) continue;
                checkedFields++;
                var v = f.GetValue(c);
                if (v is null || (v is Object o && !o.exists)) unset.Add($"{c.gameObject.name}: {type.Name}.{f.Name}");
            }
        }
        Assert.True(checkedFields > 0);
        Assert.Empty(unset);
    }
}
