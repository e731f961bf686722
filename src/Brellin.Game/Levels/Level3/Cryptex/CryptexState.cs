/*
 * Names the stages of the cryptex by rising number, from closed to the paper being taken.
 */
namespace Brellin.Level3.Cryptex;

public enum CryptexState
{
    Closed = 0,
    CoverMoved = 1,
    CoverOpened = 2,
    PaperTaken = 3,
}
