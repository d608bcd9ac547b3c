using Emberstaff.Platform.Engine;

namespace Emberstaff.Launch;

/// <summary>
/// The settings of a running game, typed. The engine's context knows no settings type, so the host registers the
/// object and this layer, just above the engine, reads it back. A game started without settings is a host's
/// mistake and says so, rather than running on defaults nobody chose.
/// </summary>
public static class GameContextSettings
{
    extension(GameContext context)
    {
        public LaunchSettings Settings =>
            context.Feature<LaunchSettings>() ?? throw new InvalidOperationException("This game was started without its settings; the host must register them before the first scene.");
    }
}
