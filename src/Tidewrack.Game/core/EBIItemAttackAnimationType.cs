/*
 * Attack animation choices for items; an unset field means HighRightHandSwing.
 */
namespace Tidewrack.Game.Core;

public enum EBIItemAttackAnimationType
{
    HighRightHandSwing = 0,
    LowRightHandSwing = 1,
    RightHandPuncture = 2,
    TwoHandsHighSwing = 3,
}
