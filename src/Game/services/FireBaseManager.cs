/*
 * Keeps one analytics component alive across scene changes and publishes it through a static
 * property; its report methods have empty bodies, so calling them sends nothing.
 */
using Engine.Core;

namespace Game;

/// <summary>The analytics hooks: a kept-alive component whose reports go nowhere in this game.</summary>
public class FireBaseManager : Behaviour
{
    public static FireBaseManager? Instance { get; private set; }

    internal static void ResetStatics() => Instance = null;

    protected override void OnCreate()
    {
        // The count includes this component: a second copy finds 2 and destroys its own object.
        if (SceneObject.World!.FindAll<FireBaseManager>().Count > 1)
        {
            SceneObject.Destroy(SceneObject);
            // Leaving here keeps Instance on the earlier component.
            return;
        }
        Instance = this;
        SceneObject.KeepAlive();
    }

    protected override void OnStart() { }
    protected override void OnFrame() { }

    public void AnalyticsGroupJoin() { }
    public void AnalyticsScore() { }
    public void AnalyticsProgress() { }
    public void AnalyticsLevelUp() { }
    public void AnalyticsLogin() { }
    public void ResetAnalyticsData() { }
    public void LogScreen(string screen) { }
}
