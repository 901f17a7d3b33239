namespace DorvaneTour.Tour;

/// <summary>The guide's faces. The scripts name them in lower case ("neutral", "eyesclosed", ...).</summary>
public enum ExpressionType
{
    Neutral = 0,
    EyesClosed = 1,
    Nerd = 2,
    Crying = 3,
    Umbrella = 4,
}
