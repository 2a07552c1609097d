namespace Stockade.Hosting.Menus;

/// <summary>Where a level's camera looks: the ground it looks down at, or, looking level or up, a spot ahead.</summary>
internal static class CameraGround
{
    /// <summary>How far along its view the camera <paramref name="eye"/> meets the ground (height 0), or 20 m when it never does.</summary>
    public static float Distance(Transform eye) => eye.Forward.Y < -0.05f ? eye.Position.Y / -eye.Forward.Y : 20f;
}
