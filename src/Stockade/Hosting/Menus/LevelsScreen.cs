using Raylib_cs;
using Stockade.Engine.UI;
using Stockade.Game.Level;
using Stockade.Rendering;

namespace Stockade.Hosting.Menus;

/// <summary>
/// The campaign's levels on one screen, opened from the title screen: a card for each with its
/// picture, its name, whether it is won and its best time; the campaign's next level is marked, and
/// a locked one says what unlocks it. The arrow keys and the gamepad's pad move across the cards
/// (Tab and Shift and Tab go through them in order), Enter or A or a click plays one, Back closes
/// the screen. A locked card takes the focus but cannot be played.
/// </summary>
internal sealed class LevelsScreen
{
    public const int Columns = 4;

    private const float CardWidth = 270;
    private const float CardHeight = 236;
    private const float Gap = 18;

    private static readonly Color Card = new(27, 37, 49, 250);
    private static readonly Color FocusedCard = new(52, 72, 96, 255);
    private static readonly Color Locked = new(10, 14, 20, 190);
    private static readonly Color Caption = new(200, 212, 224, 255);
    private static readonly Color WonColour = new(120, 220, 130, 255);
    private static readonly Color NextColour = new(255, 216, 74, 255);
    private static readonly Color LockedColour = new(150, 160, 172, 255);

    private IReadOnlyList<CampaignLevel> levels = [];
    private int focused;

    public bool IsOpen { get; private set; }

    /// <summary>The level the focus is on.</summary>
    public CampaignLevel Focused => levels[focused];

    /// <summary>Opens the screen on <paramref name="campaign"/>'s levels, the focus on the campaign's next.</summary>
    public void Open(IReadOnlyList<CampaignLevel> campaign)
    {
        levels = campaign;
        focused = Math.Max(0, levels.ToList().FindIndex(l => l.IsCurrent));
        IsOpen = levels.Count > 0;
    }

    public void Close() => IsOpen = false;

    /// <summary>The level this frame's input plays, if any; Back closes the screen.</summary>
    public CampaignLevel? Update(MenuInput input, float interfaceScale)
    {
        if (!IsOpen)
            return null;
        if (input.Back)
        {
            Close();
            return null;
        }
        var count = levels.Count;
        if (input.Right || input.Next)
            focused = (focused + 1) % count;
        if (input.Left || input.Previous)
            focused = (focused + count - 1) % count;
        if (input.Down && focused + Columns < count)
            focused += Columns;
        if (input.Up && focused - Columns >= 0)
            focused -= Columns;
        var taken = input.Confirm ? focused : -1;
        var layout = MenuLayout.For(input.Window, interfaceScale);
        if (PointerFocus.Take(input, count, i => CardRect(layout, i), ref focused) is var released and >= 0)
            taken = released;
        return taken >= 0 && levels[taken].IsUnlocked ? levels[taken] : null;
    }

    public void Draw(UiFont font, float interfaceScale, LevelPictures pictures)
    {
        if (!IsOpen)
            return;
        var layout = MenuLayout.For(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), interfaceScale);
        var scale = layout.Scale;
        Raylib.DrawRectangle(0, 0, (int)layout.Window.X, (int)layout.Window.Y, new Color(8, 12, 18, 200));
        var top = GridTop(layout);
        MenuText.Draw(font, "Levels", new RectF(0, top - 84 * scale, layout.Window.X, 64 * scale), 52 * scale, Color.White);
        var pointer = Raylib.GetMousePosition();
        for (var i = 0; i < levels.Count; i++)
            DrawCard(font, layout, i, pictures, CardRect(layout, i).Contains(pointer));
        var last = CardRect(layout, levels.Count - 1);
        MenuText.Draw(font, "Enter or A plays the level,  Esc or B goes back",
            new RectF(0, last.Y + last.Height + 18 * scale, layout.Window.X, 30 * scale), 20 * scale, Caption);
    }

    private void DrawCard(UiFont font, MenuLayout layout, int index, LevelPictures pictures, bool hovered)
    {
        var level = levels[index];
        var scale = layout.Scale;
        var rect = CardRect(layout, index);
        var isFocused = index == focused;
        MenuText.Box(rect, isFocused || hovered ? FocusedCard : Card);
        var picture = new RectF(rect.X + 10 * scale, rect.Y + 10 * scale, rect.Width - 20 * scale, (rect.Width - 20 * scale) * 9 / 16);
        if (pictures.Of(level.Number) is { } texture)
        {
            // A texture drawn into is upside down.
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), MenuText.ToRaylib(picture),
                Vector2.Zero, 0, Color.White);
        }
        else
        {
            MenuText.Box(picture, new Color(60, 84, 70, 255));
        }
        if (!level.IsUnlocked)
        {
            MenuText.Box(picture, Locked);
            DrawLock(picture, scale);
        }
        var below = picture.Y + picture.Height;
        MenuText.Draw(font, $"{level.Number}  {level.Title}", new RectF(rect.X + 14 * scale, below + 6 * scale, rect.Width - 28 * scale, 30 * scale),
            23 * scale, Color.White, align: 0);
        var (status, colour) = level switch
        {
            { IsUnlocked: false } => (level.UnlockedBy, LockedColour),
            { IsWon: true, BestSeconds: { } best } => ($"Won, best {LevelSummary.MinutesAndSeconds(best)}", WonColour),
            { IsWon: true } => ("Won", WonColour),
            _ => ("Next to win", NextColour),
        };
        MenuText.Draw(font, status, new RectF(rect.X + 14 * scale, below + 36 * scale, rect.Width - 28 * scale, 26 * scale), 18 * scale, colour, align: 0);
        if (level.IsCurrent && level.IsWon)
            MenuText.Draw(font, "Campaign", new RectF(rect.X + 14 * scale, below + 36 * scale, rect.Width - 28 * scale, 26 * scale), 18 * scale,
                NextColour, align: 1);
        if (isFocused)
            FocusOutline.Draw(MenuText.ToRaylib(rect), scale);
    }

    /// <summary>A padlock drawn from shapes: a shackle over a body, in the middle of the picture.</summary>
    private static void DrawLock(RectF picture, float scale)
    {
        var centre = picture.Center;
        var body = new Rectangle(centre.X - 22 * scale, centre.Y - 6 * scale, 44 * scale, 34 * scale);
        Raylib.DrawRing(new Vector2(centre.X, centre.Y - 6 * scale), 12 * scale, 18 * scale, 180, 360, 24, LockedColour);
        Raylib.DrawRectangleRec(body, LockedColour);
        Raylib.DrawCircleV(new Vector2(centre.X, centre.Y + 8 * scale), 5 * scale, new Color(27, 37, 49, 255));
    }

    private float GridTop(MenuLayout layout)
    {
        var rows = (levels.Count + Columns - 1) / Columns;
        var height = rows * CardHeight + (rows - 1) * Gap;
        return layout.Window.Y / 2 - (height / 2 - 30) * layout.Scale;
    }

    private RectF CardRect(MenuLayout layout, int index)
    {
        var row = index / Columns;
        var column = index % Columns;
        // A short last row is centred under the full ones.
        var inRow = Math.Min(Columns, levels.Count - row * Columns);
        var rowWidth = inRow * CardWidth + (inRow - 1) * Gap;
        var x = layout.Window.X / 2 + (-rowWidth / 2 + column * (CardWidth + Gap)) * layout.Scale;
        var y = GridTop(layout) + row * (CardHeight + Gap) * layout.Scale;
        return new RectF(x, y, CardWidth * layout.Scale, CardHeight * layout.Scale);
    }
}
