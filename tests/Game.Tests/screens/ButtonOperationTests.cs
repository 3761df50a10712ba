using System.Reflection;
using Tallyfoss.Engine;

namespace Tallyfoss.Game.Tests.screens;

/// <summary>
/// The operations the scene files name by string for their buttons, toggles and sliders: every one names a target
/// and a public operation that target (or a component of it) has, so a renamed method fails here and not in a
/// player's click (where it is only a warning in the log).
/// </summary>
public sealed class ButtonOperationTests
{
    public static readonly TheoryData<string> Scenes = new() { "Splash", "MainMenu", "LevelSelection", "GamePlay_W0_0", "GamePlay_W1_0", "GamePlay_W4_0" };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void EveryStoredCallOfTheSceneReachesAPublicOperation(string scene)
    {
        using var f = new MenuFixture(realGameplay: true);
        f.Load(scene);
        var problems = new List<string>();
        int calls = 0;
        foreach (var go in f.Runtime.AllObjects(includeInactive: true))
            foreach (var c in go.GetComponents<Component>())
                foreach (var field in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
                {
                    if (field.GetValue(c) is not { } ev || ev.GetType().GetField("calls")?.GetValue(ev) is not List<PersistentCall> list) continue;
                    foreach (var call in list)
                    {
                        calls++;
                        if (!Resolves(call)) problems.Add($"{go.Path} {c.GetType().Name}.{field.Name}: {call}");
                    }
                }
        Assert.Empty(problems);
        if (scene != "Splash") Assert.True(calls > 0, "the scene should store some calls");
    }

    private static bool Resolves(PersistentCall call)
    {
        if (call.target is not { } target || string.IsNullOrEmpty(call.method)) return false;
        var receivers = new List<object> { target };
        if (target is GameObject go) receivers.AddRange(go.GetComponents<Component>());
        int args = call.argType == PersistentArgType.None ? 0 : 1;
        // a call without an argument may also take the control's own value (a slider's, a toggle's)
        return receivers.Any(r => r.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Any(m => m.Name == call.method && (m.GetParameters().Length == args || args == 0 && m.GetParameters().Length == 1)));
    }
}
