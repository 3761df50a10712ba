/*
 * Selects how GridLayout derives its column count and which side it fits.
 */
namespace Tallyfoss.Engine;

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }
