# The main road of a new user, from the logo on a new device by the buttons a user taps: the sign-up, the home room,
# the wardrobe (a top put on and saved), an outfit snapshot posted with a text (then in the diary and on the profile),
# a comment on an outfit, a person found, followed and her room touched for acorns, acorns bought in the store, a gacha
# played, and an item drawn in the item creator and put on sale (on the studio's panel and in the market). Each spend
# and credit shows in the balance. main-road-buyer.story buys the item on a second device, main-road-delivery.story
# delivers it back on this one (where the saved look has stayed), and main-road-received.story unwraps it on the
# buyer's.
#! window 450x800
timeout 60
wait-scene 01 Logo
wait-scene 02 Account
wait-text I have read and agree to the terms.
tap-text I have read and agree to the terms.
tap-text Agree
wait-text Choose your nickname
tap-text Nickname
type Nanami
tap-text Check
wait-text This nickname is available!
tap-text Start with this name
wait-log user/register_as_guest
wait-scene 03 Loading
wait-text Pick 5 looks you love
wait-log recommendation/get_taste_coordination_list
tap-name Pick
tap-name Pick
drag 375 400 375 1000 0.6
tap-name Pick
tap-name Pick
drag 375 400 375 1000 0.6
tap-name Pick
wait-text 5/5 picked
tap-text Start
wait-log recommendation/make_group_for_newbie
wait-scene 05 World
# The first run opens the outfit feed over the room; back to the room, the start notices and the welcome gift box.
wait-text Outfits of the day
key back
wait-text Welcome to Lumvex
tap-text Next
wait-text Spring outfit event
tap-text Close
wait-text Gift box
wait-text A welcome gift
shot main-road-gift-box.png
# A new account's balance: the service's 300 acorns, and the welcome gift's 50 once received.
wait-text 300
tap-name-near Receive "A welcome gift"
wait-log gift/receive_money
wait-text +50
key back
wait-text Gift box
tap-text OK
wait-text 350
shot main-road-home.png
# The wardrobe: a dress put on and saved.
tap-text Closet
wait-log my models: showing
tap-text Dress up
wait-log inventory: ready
tap-name 303
wait-log Select Sub Category 303
tap-name ItemCell
wait-log inventory: wearing 100020,100031,100041,100049,100058,100066,100074,100082,100091,100122,100114,500000,1030
shot main-road-dressed.png
tap-name Save
wait-text Save your changes?
# The dialog's own button, over the bar's.
tap-text Save
wait-log inventory: saved
key back
wait-text Dress up
key back
wait-text Closet
# The camera: a snapshot of the look posted with a text, then in the diary and on the profile.
tap-name Camera
wait-text Snap your look
tap-text Say something about it
type A dress for the lake
tap-name Timeline Switch
tap-name Profile Switch
shot main-road-snapshot.png
tap-text Post
wait-log coordination/write
wait-log social/coordination/image
wait-text Your outfit is posted!
tap-text Next
wait-text Your new outfit
tap-text Close
wait-text Closet
tap-name Diary
wait-text My snaps
wait-text A dress for the lake
shot main-road-diary.png
key back
wait-text Closet
# One's own profile: the posted outfit counts among the snaps, the dress on the avatar.
tap-name ProfileView
wait-log user/get_other_profile
wait-text Edit profile
wait-text Snaps
wait-text Following 0
shot main-road-profile.png
key back
wait-text Closet
# A comment on another person's outfit from the explore panel; it shows as the list's row.
tap-name Handle
wait-text Got it
tap-text Got it
drag-until-name Coordi 375 250 375 1100 0.3 150
tap-name Coordi
wait-log Codi View:
tap-name Comments
tap-name Write
wait-text Write your comment
tap-name Comment
type What a lovely look!
tap-text Preview
wait-text Edit stamp
tap-name PostComment
wait-log comment/write
wait-log comment/get_count
wait-text What a lovely look!
tap-text Outfit
shot main-road-comment.png
key back
key back
wait-text Closet
# A person found by her nickname, followed from her room, which is touched for acorns.
tap-text Friends
wait-log follower/get_following_list
wait-text People you might like
tap-name SearchUser
wait-text Search by nickname
type Hana
key enter
wait-log follower/search_user_list
tap-text Hana
wait-log room/visit
wait-text Hana's feed
tap-name Follow
wait-text You're now following them!
tap-text OK
tap-name touch
wait-log room/touch
wait-text Touches today 1/10
shot main-road-touch.png
tap-text OK
wait-text 355
# Home, and she heads the follow list.
tap-name Home
wait-text Closet
tap-text Friends
wait-log follower/get_following_list
wait-text People you might like
wait-text Hana
tap-text Following
shot main-road-following.png
key back
wait-text Closet
# Acorns bought through the store: the shop's pack, the store's own sheet, the new balance.
tap-name AcornMenu
wait-text $4.99
tap-name Pack550
wait-log payment/get_charge_no
wait-text Test purchase: no money is taken.
tap-name StoreBuy
wait-log payment/credit_charge
wait-text Thank you for your purchase!
wait-log payment/complete_charge
shot main-road-purchase.png
tap-text OK
wait-text 905
# A tap on a screen's title waits until nothing covers it (a closing dialog, the busy veil) and does nothing.
tap-text Acorn shop
shot main-road-balance.png
key back
wait-text Closet
# Her newest gacha among the followed people's entries of the explore panel, played once at the first play's price.
tap-text What's new
tap-text Following
tap-text Garden party
wait-log GachaPlay View:
tap-text Play
wait-text Spend acorns to play this gacha?
tap-text OK
wait-log gacha/play
wait-log market/open_itemset
wait-text One more
shot main-road-gacha.png
# The first play cost half the gacha's 100 acorns.
tap-text Close
wait-text 855
tap-text Gacha
shot main-road-gacha-balance.png
key back
wait-text Closet
# The explore panel folds away again.
tap-name CloseExplore
# An item of one's own: a top drawn over in the item creator and named, then put on sale in a first studio.
tap-text Closet
wait-log my models: showing
tap-text Dress up
wait-log inventory: ready
tap-name 301
wait-log Select Sub Category 301
tap-name ItemCell
wait-log inventory: wearing
# The palette, second of the item actions.
tap 342 186
wait-text Draw it in the app
tap-text Draw it in the app
wait-text Done
drag 300 850 450 800 0.6
tap-text Done
wait-text Give it a name of 3 characters or more.
# The field holds the drawn set's name ("Sky striped top"), which gives way to the new one.
key backspace
key backspace
key backspace
key backspace
key backspace
key backspace
key backspace
key backspace
key backspace
key backspace
key backspace
key backspace
key backspace
key backspace
key backspace
type Lake top
shot main-road-editor.png
tap-text Save
wait-log editor: registered
# The new top joins the end of the list.
drag-until-text "Lake top" 465 400 465 900 0.4
tap-text Lake top
wait-log inventory: wearing
shot main-road-made.png
# The price tag, third of the item actions; a first sale makes the studio first.
tap 398 183
wait-text No studio yet
tap-text Make a studio
wait-text Name your studio
tap-text Studio name
type Lake Loft
tap-text Next
wait-text Choose the outside
tap-text Next
wait-text Choose a sign
tap-text Next
wait-text Choose the inside
tap-text Open my studio
wait-log studio/register
wait-text Your studio is open!
tap-text Done
wait-text Before you sell
tap-text I designed this item myself.
tap-text It uses no one else's pictures or logos.
tap-text I know a sale that breaks the rules may be stopped.
tap-text Next
wait-text Set your price
tap-name Price
key backspace
key backspace
type 120
shot main-road-price.png
tap-text Start selling
wait-log market/register_itemset
wait-text Your item is now on sale!
tap-text Next
wait-text Tell your friends?
tap-text Later
wait-text Stay here
tap-text Stay here
# Out of the wardrobe without saving: the dress saved before stays the look.
tap-text Inventory
key back
wait-text Exit
tap-text Exit
wait-text Dress up
key back
wait-text Closet
# The studio's on-sale panel and the market's newest items list it.
tap-name Studio
wait-text Lake Loft
tap-text On sale
wait-text Sell an item
wait-text Lake top
tap-text Studio
shot main-road-studio.png
key back
wait-text Closet
tap-text Shop
tap-text Showcase
wait-text Picks
tap-text New
wait-text Lake top
tap-text Market
shot main-road-market.png
quit
