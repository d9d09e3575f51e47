using Tessary.Scene;

/// <summary>
/// Marks the card of a modal layer (pause menu, dialog, settings, rank ladder) with where it stands in the portrait
/// layout, so that the screen layout can centre it and fit it to a landscape screen.
/// </summary>
public sealed class ModalCard : Behaviour
{
    public Vec2 portraitCentre;
}
