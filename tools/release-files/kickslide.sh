#!/bin/sh
# Starts the game beside this script, once the system's C library is new enough for it: the game
# and its window library are linked against glibc @GLIBC@, and an older one would stop them in the
# dynamic loader with a message about symbol versions instead of saying what is needed.
here=$(dirname "$(readlink -f "$0")")
need=@GLIBC@
have=$(getconf GNU_LIBC_VERSION 2>/dev/null | sed -n 's/^glibc //p')
if [ -z "$have" ]; then
  echo "kickslide: this system's C library is not glibc; the game needs glibc $need or later" >&2
  exit 1
fi
oldest=$(printf '%s\n%s\n' "$need" "$have" | sort -t. -k1,1n -k2,2n | head -n 1)
if [ "$oldest" != "$need" ]; then
  echo "kickslide: the game needs glibc $need or later, and this system has glibc $have" >&2
  exit 1
fi
exec "$here/kickslide.bin" "$@"
