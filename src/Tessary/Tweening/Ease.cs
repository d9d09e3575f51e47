namespace Tessary.Tweening;

/// <summary>The shape of a tween's progress over time; see <see cref="Easing"/> for the curves.</summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InQuart, OutQuart, InOutQuart,
    InSine, OutSine, InOutSine,
    InBack, OutBack, InOutBack,
}
