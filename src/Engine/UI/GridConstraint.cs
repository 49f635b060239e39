/*
 * Decides whether GridLayoutGroup derives columns from width, a column count or a row count.
 */
using System.Numerics;

namespace Morrowfen.Engine;

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }
