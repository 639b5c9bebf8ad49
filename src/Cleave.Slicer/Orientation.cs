using System.Runtime.CompilerServices;

namespace Cleave.Slicer;

/// <summary>
/// The sign of a turn in the plane, exactly: which side of the line a → b the point c lies on.
/// Most calls are decided by the double result and a bound on its rounding error; the few that
/// fall within that bound (points all but in line) are summed exactly, so that every decision the
/// cap triangulator takes is consistent with every other.
/// </summary>
internal static class Orientation
{
    // Error bound of the double evaluation, relative to the sum of the magnitudes of its two
    // products: (3 + 16ε)ε with ε = 2^-53.
    const double ERROR_BOUND = (3.0 + 16.0 * 1.1102230246251565e-16) * 1.1102230246251565e-16;

    /// <summary>
    /// Twice the signed area of triangle (a, b, c): positive when c lies left of a → b (a
    /// counter-clockwise turn), negative when right, zero only when the three are exactly in line.
    /// The sign is exact; the magnitude is the double evaluation's.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Turn(double ax, double ay, double bx, double by, double cx, double cy)
    {
        double left = (ax - cx) * (by - cy);
        double right = (ay - cy) * (bx - cx);
        double det = left - right;
        double bound = ERROR_BOUND * (Math.Abs(left) + Math.Abs(right));
        if (det > bound || -det > bound) return det;
        return Exact(ax, ay, bx, by, cx, cy);
    }

    /// <summary>The determinant summed without rounding: ax·by − ax·cy − cx·by − ay·bx + ay·cx + cy·bx, each product split exactly in two.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static double Exact(double ax, double ay, double bx, double by, double cx, double cy)
    {
        Span<double> terms = stackalloc double[12];
        Product(ax, by, terms, 0);
        Product(-ax, cy, terms, 2);
        Product(-cx, by, terms, 4);
        Product(-ay, bx, terms, 6);
        Product(ay, cx, terms, 8);
        Product(cy, bx, terms, 10);
        double sign = SignOfSum(terms);
        // Report the exact sign with the size of the double estimate (or the least non-zero size).
        double det = (ax - cx) * (by - cy) - (ay - cy) * (bx - cx);
        double size = Math.Max(Math.Abs(det), double.Epsilon);
        return sign > 0 ? size : sign < 0 ? -size : 0;
    }

    static void Product(double a, double b, Span<double> into, int at)
    {
        double p = a * b;
        into[at] = p;
        into[at + 1] = Math.FusedMultiplyAdd(a, b, -p);
    }

    /// <summary>The sign of the exact sum of <paramref name="terms"/>: grown into a non-overlapping expansion, whose largest part carries the sign.</summary>
    static double SignOfSum(ReadOnlySpan<double> terms)
    {
        Span<double> e = stackalloc double[terms.Length + 1];
        int m = 0;
        foreach (double t in terms)
        {
            double q = t;
            int k = 0;
            for (int i = 0; i < m; i++)
            {
                double s = q + e[i];
                double bv = s - q;
                double err = (q - (s - bv)) + (e[i] - bv);
                if (err != 0) e[k++] = err;
                q = s;
            }
            e[k++] = q;
            m = k;
        }
        for (int i = m - 1; i >= 0; i--)
            if (e[i] != 0) return e[i];
        return 0;
    }
}
