#!/usr/bin/env python3
"""Regenerates the known-answer fixtures of the security tests.

Independent of the C# code under test: ciphers come from the `openssl` command line
(DES needs its legacy provider), key derivation, Diffie-Hellman and the 64-bit HMAC are
computed here with Python's hashlib and integers. Run from this folder:

    python3 make_fixtures.py

Each .tsv file holds one case per line, fields separated by tabs, '#' lines are comments.
Text fields are hex of UTF-8 bytes unless the column says otherwise.
The RSA key pair written here is a test-only key; it protects nothing.
"""
import base64
import hashlib
import os
import re
import struct
import subprocess

HERE = os.path.dirname(os.path.abspath(__file__))


def openssl(args, data):
    return subprocess.run(["openssl"] + args, input=data, check=True, capture_output=True).stdout


def des(mode, key, iv, data):
    args = ["enc", "-" + mode, "-K", key.hex(), "-nosalt", "-provider", "legacy", "-provider", "default"]
    if iv is not None:
        args += ["-iv", iv.hex()]
    return openssl(args, data)


def aes(bits, mode, key, iv, data, pad=True):
    args = ["enc", "-aes-%d-%s" % (bits, mode), "-K", key.hex(), "-nosalt"]
    if iv is not None:
        args += ["-iv", iv.hex()]
    if not pad:
        args.append("-nopad")
    return openssl(args, data)


def write(name, header, rows):
    with open(os.path.join(HERE, name), "w", encoding="utf-8", newline="\n") as f:
        f.write("# " + header + "\n")
        for row in rows:
            f.write("\t".join(row) + "\n")


TEXTS = ["", "hello", "12345678", "exactly sixteen!", "seventeen bytes!!", "鱼 fish 🐟", "a much longer line that spans several cipher blocks of data"]

# DES-ECB, PKCS#7: key text (ASCII), plaintext hex, ciphertext hex
rows = []
for key in ["pq937264", "Wq7TzR2m", "12345678"]:
    for t in TEXTS:
        p = t.encode("utf-8")
        rows.append([key, p.hex(), des("des-ecb", key.encode("ascii"), None, p).hex()])
write("des_ecb.tsv", "key(ascii)\tplain\tcipher  -- openssl enc -des-ecb -nosalt (PKCS#7)", rows)

# DES-CBC, PKCS#7, IV = key
rows = []
for key in ["pq937264", "Wq7TzR2m", "12345678"]:
    for t in TEXTS:
        p = t.encode("utf-8")
        k = key.encode("ascii")
        rows.append([key, p.hex(), des("des-cbc", k, k, p).hex()])
write("des_cbc.tsv", "key(ascii, also the IV)\tplain\tcipher  -- openssl enc -des-cbc -nosalt (PKCS#7)", rows)

# AES-ECB, PKCS#7 with 128/192/256-bit keys
rows = []
for key in [bytes(range(16)), bytes(range(100, 124)), hashlib.sha256(b"k").digest()]:
    for t in TEXTS:
        p = t.encode("utf-8")
        rows.append([key.hex(), p.hex(), aes(len(key) * 8, "ecb", key, None, p).hex()])
write("aes_ecb.tsv", "key\tplain\tcipher  -- openssl enc -aes-N-ecb -nosalt (PKCS#7)", rows)

# Preference values: AES-256-CBC with zero padding under the default key text and IV
PREFS_KEY = b"Rk4xVm9hTzJwcXc3Ym5MZGU4c0p5QWhj"
PREFS_IV = base64.b64decode("Hn2QvL8xTd5cWb1rKs9eUg==")
rows = []
for t in TEXTS + ["0", "-12", "3.25", "{\"Environment\":\"DEV\"}"]:
    p = t.encode("utf-8")
    padded = p + b"\0" * ((-len(p)) % 16)
    c = aes(256, "cbc", PREFS_KEY, PREFS_IV, padded, pad=False) if padded else b""
    rows.append([p.hex(), base64.b64encode(c).decode("ascii")])
write("prefs_values.tsv", "plain\tstored value (Base64)  -- zero-padded, openssl enc -aes-256-cbc -nopad", rows)

# Entry names: MD5 of the UTF-8 name as lower-case hex
rows = [[n.encode("utf-8").hex(), hashlib.md5(n.encode("utf-8")).hexdigest()] for n in ["LocalVersion", "tarvik_buyu_evn_key", "Key", "key", "音量"]]
write("prefs_names.tsv", "name\tentry name  -- hashlib.md5", rows)


# PBKDF1 (SHA-1) with the counter-prefixed extension for outputs longer than one hash:
# base = SHA1^(n-1)(password + salt); block 0 = SHA1(base); block i = SHA1(str(i) + base)
def pbkdf1_ext(password, salt, iterations, length):
    h = hashlib.sha1(password + salt).digest()
    for _ in range(iterations - 2):
        h = hashlib.sha1(h).digest()
    out = hashlib.sha1(h).digest()
    i = 1
    while len(out) < length:
        out += hashlib.sha1(str(i).encode("ascii") + h).digest()
        i += 1
    return out[:length]


SALT = base64.b64decode("Ge8YkN1pDs5wQx2mVj6tHb==")
AES_IV = base64.b64decode("Pw3JtX6nRm0aZc4vBy7hLf==")
rows = []
for pw, salt, it, n in [("secret", SALT, 100, 32), ("secret", SALT, 100, 20), ("密码", SALT, 100, 32),
                        ("p", b"", 2, 64), ("password", bytes(8), 1000, 48)]:
    rows.append([pw.encode("utf-8").hex(), salt.hex(), str(it), str(n), pbkdf1_ext(pw.encode("utf-8"), salt, it, n).hex()])
write("pbkdf1.tsv", "password\tsalt\titerations\tlength\tderived  -- hashlib.sha1", rows)

# Password-based AES: AES-256-CBC, PKCS#7, key = 32 derived bytes, fixed IV
rows = []
for pw in ["secret", "密码", "x"]:
    key = pbkdf1_ext(pw.encode("utf-8"), SALT, 100, 32)
    for t in TEXTS[1:]:
        p = t.encode("utf-8")
        rows.append([pw.encode("utf-8").hex(), p.hex(), aes(256, "cbc", key, AES_IV, p).hex()])
write("password_aes.tsv", "password\tplain\tcipher  -- pbkdf1 above + openssl enc -aes-256-cbc", rows)

# Diffie-Hellman group: P = 2^64 - 59, G = 5
P = 2**64 - 59
G = 5
le = lambda v: struct.pack("<Q", v).hex()
rows = [[str(a), str(b), str(a * b % P)] for a, b in [(P - 1, P - 1), (P - 1, 2), (P - 2, P - 3), (2**63, 2**63), (123456789, 987654321), (0, P - 1), (1, P - 1), (2**64 - 60, 3)]]
write("dh_mulmod.tsv", "a\tb\ta*b mod P (decimal)  -- python integers", rows)
rows = [[str(a), str(b), str(pow(a, b, P))] for a, b in [(G, 1), (G, 2), (G, 64), (G, 2**64 - 1), (P - 1, 3), (2, 63), (2, 64), (12345, 2**40 + 7)]]
write("dh_powmod.tsv", "a\tb\ta^b mod P (decimal)  -- python pow", rows)
rows = []
for x in [1, 2, 0x0123456789ABCDEF, 2**64 - 1, P, 0x8000000000000000]:
    rows.append([le(x), le(pow(G, x, P))])
write("dh_exchange.tsv", "private x (LE)\tG^x mod P (LE)  -- python pow", rows)
rows = []
for x, y in [(0x1122334455667788, 0x0F0E0D0C0B0A0908), (3, 5), (2**64 - 1, 2)]:
    client = pow(G, x, P)
    rows.append([le(x), le(y), le(pow(client, y, P))])
write("dh_secret.tsv", "private x (LE)\tserver key y (LE)\t(G^x mod P)^y mod P (LE)  -- python pow", rows)

# 64-bit HMAC: the MD5 compression over 16 words built from x and y, without the final add
K = [int(abs(__import__("math").sin(i + 1)) * 2**32) & 0xFFFFFFFF for i in range(64)]
R = [7, 12, 17, 22] * 4 + [5, 9, 14, 20] * 4 + [4, 11, 16, 23] * 4 + [6, 10, 15, 21] * 4
M32 = 0xFFFFFFFF
rotl = lambda v, c: ((v << c) | (v >> (32 - c))) & M32


def compress(w):
    a, b, c, d = 0x67452301, 0xEFCDAB89, 0x98BADCFE, 0x10325476
    for i in range(64):
        if i < 16:
            f, g = (b & c) | (~b & d), i
        elif i < 32:
            f, g = (d & b) | (~d & c), (5 * i + 1) % 16
        elif i < 48:
            f, g = b ^ c ^ d, (3 * i + 5) % 16
        else:
            f, g = c ^ (b | (~d & M32)), (7 * i) % 16
        f &= M32
        a, b, c, d = d, (b + rotl((a + f + K[i] + w[g]) & M32, R[i])) & M32, b, c
    return a, b, c, d


# anchor the rounds to hashlib: one padded block plus the final add is the real MD5
_block = b"abc" + b"\x80" + b"\0" * 52 + struct.pack("<Q", 24)
_regs = compress(list(struct.unpack("<16I", _block)))
_iv = (0x67452301, 0xEFCDAB89, 0x98BADCFE, 0x10325476)
assert struct.pack("<4I", *[(v + s) & M32 for v, s in zip(_regs, _iv)]) == hashlib.md5(b"abc").digest()


def hmac64(x, y):
    w = []
    for _ in range(4):
        w += [x >> 32, x & M32, y >> 32, y & M32]
    a, b, c, d = compress(w)
    return struct.pack("<II", c ^ d, a ^ b).hex()


# The whole exchange: private x, server key y, challenge c -> secret, answer
rows = []
for x, y, c in [(0x1122334455667788, 0x0F0E0D0C0B0A0908, 0xDEADBEEFCAFEF00D), (7, 11, 1), (2**64 - 1, 2**63 + 5, 2**64 - 2)]:
    secret = pow(pow(G, x, P), y, P)
    rows.append([le(x), le(y), le(c), le(secret), hmac64(c, secret)])
write("dh_handshake.tsv", "private x (LE)\tserver key y (LE)\tchallenge (LE)\tsecret (LE)\thmac(challenge, secret)  -- python", rows)

rows = [[le(x), le(y), hmac64(x, y)] for x, y in [(1, 2), (2, 1), (0x0123456789ABCDEF, 0xFEDCBA9876543210), (2**64 - 1, 2**64 - 1), (0, 7), (42, 0)]]
write("hmac64.tsv", "x (LE)\ty (LE)\thmac (8 bytes)  -- python, MD5 rounds of RFC 1321", rows)

# Numeric text packing, two characters per byte, high nibble first
CODES = {c: i + 1 for i, c in enumerate("123456789")}
CODES.update({"0": 10, ".": 11, "-": 12, "+": 13, "E": 14, " ": 15})
rows = []
for t in ["1.5", "0", "10", "-3.25E+12", "1 2", "9876543210"]:
    codes = [CODES[c] for c in t] + ([0] if len(t) % 2 else [])
    rows.append([t, bytes(codes[i] * 16 + codes[i + 1] for i in range(0, len(codes), 2)).hex()])
write("numeric_packing.tsv", "text (as is)\tpacked  -- python", rows)


# RSA: a 2048-bit test key (made once; delete rsa_pkcs1.tsv to make a new one) in the XML key-value form, and ciphertexts made by openssl
def b64int(v, size=None):
    raw = v.to_bytes((v.bit_length() + 7) // 8, "big") if size is None else v.to_bytes(size, "big")
    return base64.b64encode(raw).decode("ascii")


if os.path.exists(os.path.join(HERE, "rsa_pkcs1.tsv")):
    raise SystemExit(0)
pem = openssl(["genpkey", "-algorithm", "RSA", "-pkeyopt", "rsa_keygen_bits:2048", "-pkeyopt", "rsa_keygen_pubexp:65537"], b"")
text = openssl(["pkey", "-text", "-noout"], pem).decode("ascii")


def field(name):
    m = re.search(r"^" + name + r":\s*\n((?:\s+[0-9a-f:]+\n)+)", text, re.M)
    return int(re.sub(r"[\s:]", "", m.group(1)), 16)


n, d = field("modulus"), field("privateExponent")
p, q = field("prime1"), field("prime2")
dp, dq, iq = field("exponent1"), field("exponent2"), field("coefficient")
e = 65537
size, half = 256, 128
pub = "<RSAKeyValue><Modulus>%s</Modulus><Exponent>%s</Exponent></RSAKeyValue>" % (b64int(n, size), b64int(e))
priv = ("<RSAKeyValue><Modulus>%s</Modulus><Exponent>%s</Exponent><P>%s</P><Q>%s</Q><DP>%s</DP><DQ>%s</DQ>"
        "<InverseQ>%s</InverseQ><D>%s</D></RSAKeyValue>") % (b64int(n, size), b64int(e), b64int(p, half), b64int(q, half),
                                                            b64int(dp, half), b64int(dq, half), b64int(iq, half), b64int(d, size))
with open(os.path.join(HERE, "rsa_test_public.xml"), "w") as f:
    f.write(pub + "\n")
with open(os.path.join(HERE, "rsa_test_private.xml"), "w") as f:
    f.write(priv + "\n")
pubpem = openssl(["pkey", "-pubout"], pem)
keyfile = os.path.join(HERE, ".rsa_pub.tmp.pem")
with open(keyfile, "wb") as f:
    f.write(pubpem)
rows = []
for t in ["login-token", "玩家密码", ""]:
    c = openssl(["pkeyutl", "-encrypt", "-pubin", "-inkey", keyfile, "-pkeyopt", "rsa_padding_mode:pkcs1"], t.encode("utf-8"))
    rows.append([t.encode("utf-8").hex(), base64.b64encode(c).decode("ascii")])
os.remove(keyfile)
write("rsa_pkcs1.tsv", "plain\tcipher (Base64)  -- openssl pkeyutl -encrypt, PKCS#1 v1.5, rsa_test_public.xml", rows)
