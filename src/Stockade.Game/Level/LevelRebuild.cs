using Stockade.Game.Player;

namespace Stockade.Game.Level;

/// <summary>
/// What of a running level outlives its rebuild from changed content, beside what its save holds
/// already (what the character carries, what the sites hold and reached, the towers down): the
/// scene, where the character stands, whether the level was started and how many waves it was in.
/// </summary>
public sealed record LevelRebuild(string Scene, Vector3? CharacterPosition, Quaternion CharacterRotation, bool Started, int Wave)
{
    /// <summary>The running level as it is now.</summary>
    public static LevelRebuild Capture(Scene scene)
    {
        var character = scene.FindFirst<PlayerMoveController>();
        var level = scene.FindFirst<LevelController>();
        var started = level is not null && level.GameState is GameVaultManager.GameState.Game;
        return new LevelRebuild(scene.Name, character?.Transform.Position, character?.Transform.Rotation ?? Quaternion.Identity,
            started, level is null ? 0 : ((Reading.ILevelFlow)level).Wave);
    }

    /// <summary>Puts the rebuilt level (after its first frame) where this one was, as far as it still can be.</summary>
    public void Restore(Scene rebuilt)
    {
        if (CharacterPosition is { } position && rebuilt.FindFirst<PlayerMoveController>() is { } character)
        {
            character.Transform.Position = position;
            character.Transform.Rotation = CharacterRotation;
        }
        if (Started)
            rebuilt.FindFirst<LevelController>()?.ResumeRebuilt(Wave);
    }
}
