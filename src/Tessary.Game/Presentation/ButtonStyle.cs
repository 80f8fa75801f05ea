/*
 * Lists four button styles numbered from 0 by position, so reordering renumbers them.
 */
namespace Tessary;

public enum ButtonStyle
{
    Primary,
    Secondary,
    Danger,
    Positive,
}
