/*
 * Gives callbacks that return an enumerator, whose work the caller advances step by step, one
 * shape for up to four arguments.
 */
using System.Collections;

public delegate IEnumerator CusYieldEventDelegate();

public delegate IEnumerator CusYieldEventDelegate<in T>(T arg);

public delegate IEnumerator CusYieldEventDelegate<in T1, in T2>(T1 arg1, T2 arg2);

public delegate IEnumerator CusYieldEventDelegate<in T1, in T2, in T3>(T1 arg1, T2 arg2, T3 arg3);

public delegate IEnumerator CusYieldEventDelegate<in T1, in T2, in T3, in T4>(T1 arg1, T2 arg2, T3 arg3, T4 arg4);
