/*
 * Forwards to the scene manager of Runtime.Current, so results follow whichever runtime is
 * current.
 */
namespace Tallyfoss.Engine;

/// <summary>Scene loading as components call it.</summary>
public static class SceneManager
{
    public static void LoadScene(string name) => Runtime.Current.Scenes.LoadScene(name);

    public static void LoadScene(int buildIndex) => Runtime.Current.Scenes.LoadScene(buildIndex);

    /// <summary>
    /// Before the first load, callers get a new placeholder, not null.
    /// </summary>
    public static Scene GetActiveScene() => Runtime.Current.Scenes.activeScene ?? new Scene("", -1);

    public static int sceneCountInBuildSettings => Runtime.Current.Scenes.sceneCountInBuildSettings;
}
