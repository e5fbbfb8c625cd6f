/*
 * Four directions, plus None as the zero that default gives.
 */
namespace Thumbkart.Platform.UI;

public enum MoveDirection
{
    None,
    Left,
    Up,
    Right,
    Down,
}
