#!/bin/sh
# Starts the Zodiac app installed beside this launcher (in ../lib/zodiac), wherever it is linked from.
here=$(dirname "$(readlink -f "$0")")
exec "$here/../lib/zodiac/Zodiac.Desktop" "$@"
