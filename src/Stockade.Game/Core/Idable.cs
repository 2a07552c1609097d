namespace Stockade.Game.Core;

/// <summary>A level object with an id, unique in its level, that keys its saved records.</summary>
public class Idable : TutorialCallback
{
    [Authored] protected string id = "";

    public string Id => id;
}
