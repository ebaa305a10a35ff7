namespace Engine;

/// <summary>A colour as red, green, blue and alpha, each from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A);

/// <summary>Something drawn in one colour that code can read and change (an image, a text).</summary>
public interface IHasColor
{
    Color Color { get; set; }
}
