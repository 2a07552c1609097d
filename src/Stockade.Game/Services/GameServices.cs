using Stockade.Game.Analytics;
using Stockade.Engine.Preferences;
using Stockade.Engine.Services;
using Stockade.Game.Save;

namespace Stockade.Game.Services;

/// <summary>The game's services over the platform's: the save, the sounds by what happened, and the level analytics.</summary>
public sealed class GameServices : ServiceInstaller
{
    public override void InstallServices(Container services)
    {
        services.BindInstance(new GameSave(services.Resolve<PreferenceStore>()));
        services.BindInstance(new GameSounds(services.Resolve<ISound>()));
        services.BindInstance(new LevelAnalytics(services.Resolve<IAnalytics>()));
    }
}
