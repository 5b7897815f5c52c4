namespace Qmx.Shell.Cards;

/// <summary>The edge a page-curl drag starts from, named by the way the flap travels.</summary>
public enum FlipMode
{
    RightToLeft = 0,
    LeftToRight = 1,
    TopToBottom = 2,
    BottomToTop = 3,
}
