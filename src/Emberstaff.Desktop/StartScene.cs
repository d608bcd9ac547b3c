using Emberstaff.Hosting;

namespace Emberstaff.Desktop;

/// <summary>The one place that chooses the scene the window opens with.</summary>
public static class StartScene
{
    public static void Load(GameSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        session.LoadIntroScene();
    }
}
